using System.Collections;
using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Ui;

/// <summary>
/// Fades a group of UI elements in from transparent over a second of game time each time they are enabled. With the
/// game paused it stays transparent, so it belongs on panels shown while the game runs.
/// </summary>
public sealed class VX_UIFade : Component
{
    public CanvasGroup? canvasGroup;

    protected override void OnCreated() => canvasGroup ??= GetComponent<CanvasGroup>();

    protected override void OnEnabled() => StartRoutine(Fade());

    protected override void OnDisabled() => StopAllRoutines();

    private IEnumerator Fade()
    {
        if (canvasGroup != null) canvasGroup.Alpha = 0f;
        float timer = 1f;
        while (timer > 0f)
        {
            timer -= Clock.DeltaTime;
            if (canvasGroup != null)
            {
                float k = Math.Clamp(Clock.DeltaTime * 5f, 0f, 1f);
                canvasGroup.Alpha += (1f - canvasGroup.Alpha) * k;
            }
            yield return null;
        }
        if (canvasGroup != null) canvasGroup.Alpha = 1f;
    }
}
