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

    // Seconds of the fade left; stepped in the frame it starts and each frame after (no routine: a drift's score
    // panel comes and goes all race, and starting a routine allocates).
    private float _timer;
    private bool _fading;

    protected override void OnEnabled()
    {
        if (canvasGroup != null) canvasGroup.Alpha = 0f;
        _timer = 1f;
        _fading = true;
        StepFade();
    }

    protected override void OnDisabled() => _fading = false;

    protected override void OnUpdate()
    {
        if (_fading) StepFade();
    }

    private void StepFade()
    {
        if (!(_timer > 0f))
        {
            _fading = false;
            if (canvasGroup != null) canvasGroup.Alpha = 1f;
            return;
        }
        _timer -= Clock.DeltaTime;
        if (canvasGroup != null)
        {
            float k = Math.Clamp(Clock.DeltaTime * 5f, 0f, 1f);
            canvasGroup.Alpha += (1f - canvasGroup.Alpha) * k;
        }
    }
}
