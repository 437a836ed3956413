/*
 * Copies the state of the local player's CarReset to the HUD after the frame's normal updates. The
 * player comes from the canvas manager above this object, and the CarReset is cached until that
 * player changes. With no player or no CarReset, the fade goes to 0 and the offer is hidden.
 */
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Core;

namespace Sideways.Game.Ui;

/// <summary>Shows the local car's reset on the HUD: the offer when the car is stuck, and the fade while it is set back.</summary>
public sealed class ResetOverlay : Component
{
    public const string KeyboardOffer = "STUCK? PRESS  R  TO RESET";
    public const string PadOffer = "STUCK? PRESS  Y  TO RESET";

    public Image? fade;
    public SceneObject? offer;
    public Text? offerText;

    private VX_UICanvasManager? _hud;
    private CarReset? _reset;
    private VX_PlayerManager? _player;

    protected override void OnCreated() => _hud = GetComponentInParent<VX_UICanvasManager>(true);

    protected override void OnLateUpdate()
    {
        var player = _hud?.Player;
        // The component lookup runs just when the player reference changes, so a CarReset must
        // already be on the player when it first appears here.
        if (!ReferenceEquals(player, _player))
        {
            _player = player;
            _reset = player.IsMissing() ? null : player!.GetComponent<CarReset>();
        }
        var reset = _reset.IsMissing() ? null : _reset;
        float alpha = reset?.Fade ?? 0f;
        if (fade != null)
        {
            var c = fade.Color;
            if (c.a != alpha) fade.Color = new Color(c.r, c.g, c.b, alpha);
            // The comparison with 0 binds first: the image is active exactly while alpha is above
            // 0.
            if (fade.SceneObject.ActiveSelf != alpha > 0f) fade.SceneObject.SetActive(alpha > 0f);
        }
        bool show = reset?.Offered == true;
        if (offer != null && offer.ActiveSelf != show) offer.SetActive(show);
        if (show && offerText != null)
        {
            string text = Input.GamepadConnected ? PadOffer : KeyboardOffer;
            if (!ReferenceEquals(offerText.Content, text)) offerText.Content = text;
        }
    }
}
