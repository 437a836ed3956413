using System.Globalization;
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.UI;

namespace Sideways.Game.Ui;

/// <summary>
/// Counts a number label up from 0 to the number it showed, at 15,000 per real second (it runs while the game is
/// paused). <see cref="GetNumber"/> takes the target, <see cref="Count"/> (or the slide it sits under) starts it;
/// at the end it releases its slide.
/// </summary>
public sealed class VX_CountAnimation : Component
{
    /// <summary>Count speed in units per real second.</summary>
    public const float CountSpeed = 15000f;

    public Text? text;
    public string originalText = "";
    public float originalValue;
    public float targetValue;
    public bool actNow;
    public bool endedAnimation;

    private bool _hasTarget;
    private float _shown = float.NaN;
    private double _lastTick = double.NegativeInfinity;

    // Ticks while the number runs, at most this often (real seconds), rising in pitch towards the end.
    private const double TickInterval = 0.05;

    protected override void OnCreated()
    {
        text = GetComponent<Text>();
        originalText = text?.Content ?? "";
    }

    /// <summary>
    /// Takes the label's number as the target and shows "0". Reached by name ("GetNumber") through a message to the
    /// results panel. A label that is not a number is left as it is. Once a target is taken, later calls keep it:
    /// the panel is started twice on a level success, and reading the "0" shown by the first call would count to 0.
    /// </summary>
    public void GetNumber()
    {
        if (text == null || _hasTarget) return;
        if (!TryParse(text.Content, out float value))
        {
            Log.Warning("ui", $"'{Name}' does not show a number (\"{text.Content}\"); it is not counted.");
            return;
        }
        originalValue = value;
        _hasTarget = true;
        text.Content = "0";
    }

    /// <summary>Starts the count.</summary>
    public void Count() => actNow = true;

    /// <summary>Reads a label the way players write numbers: decimal point, group separators, signs, spaces.</summary>
    public static bool TryParse(string? s, out float value) =>
        float.TryParse(s, NumberStyles.Number, CultureInfo.CurrentCulture, out value) && float.IsFinite(value);

    protected override void OnUpdate()
    {
        if (!actNow || endedAnimation) return;
        float step = CountSpeed * Clock.UnscaledDeltaTime;
        float remaining = originalValue - targetValue;
        targetValue = MathF.Abs(remaining) <= step ? originalValue : targetValue + MathF.Sign(remaining) * step;
        Show(targetValue);
        if (originalValue - targetValue > 0.05f) return;

        Show(originalValue);
        var slide = GetComponentInParent<VX_ButtonSlideAnimation>();
        if (slide != null) slide.endedAnimation = true;
        endedAnimation = true;
        Enabled = false;
    }

    private void Show(float value)
    {
        if (text == null) return;
        float rounded = MathF.Round(value, MidpointRounding.AwayFromZero);
        if (rounded == _shown) return;
        _shown = rounded;
        text.Content = HudFormat.Points(value);
        double now = Clock.RealTime;
        if (now - _lastTick < TickInterval || rounded == 0f) return;
        _lastTick = now;
        float progress = originalValue > 0f ? Math.Clamp(value / originalValue, 0f, 1f) : 1f;
        Context.GetService<UiSounds>()?.PlayTick(Context, 1f + 0.25f * progress);
    }
}
