using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;
using Sideways.Engine.UI;
using Sideways.Game.Platform;

namespace Sideways.Game.Core;

/// <summary>
/// A floating name over an online car: follows the car on screen, fully visible up to 40 m, fading out by 50 m.
/// Sits on a UI element of a screen canvas.
/// </summary>
public sealed class VX_PlayerNameTag : Component
{
    private static readonly Vector2 OffScreen = new(0f, -5000f);

    private VX_PlayerManager? player;
    public Vector3 offset = new(0f, 2f, 0f);
    public CanvasGroup? cGroup;
    public Text? playerName;

    private RectTransform? _rect;

    public void Initialize(VX_PlayerManager _player) => player = _player;

    protected override void OnLateUpdate()
    {
        if (player == null) return;
        if (player.IsDestroyed || player.SceneObject.IsDestroyed)
        {
            // The car left the race: hide its tag instead of leaving a stale name hanging in the air.
            if (cGroup != null) cGroup.Alpha = 0f;
            return;
        }
        if (playerName != null) playerName.Content = NetworkSession.Of(Context).GetOwnerNickname(player.SceneObject);

        var camera = Camera.MainOf(Context);
        if (camera == null) return;
        var screen = camera.WorldToScreenPoint(player.Transform.Position + offset);
        _rect ??= GetComponent<RectTransform>();
        if (_rect != null) _rect.ScreenPosition = screen.Z > 0f ? new Vector2(screen.X, screen.Y) : OffScreen;
        if (cGroup != null) cGroup.Alpha = screen.Z < 0f ? 5f : 5f - 5f * MathF.Min(screen.Z / 50f, 1f);
    }
}
