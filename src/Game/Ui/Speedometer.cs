/*
 * Reads the local car through the canvas manager each late update and writes its speed, gear and
 * revs to the HUD. Speed and gear labels are touched when their shown value changes, while the rev
 * bar is set every frame. While there is no car, the last readings stay.
 */
using System.Globalization;
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Vehicle;

namespace Sideways.Game.Ui;

/// <summary>The race HUD's speed, gear and rev readout for the local car. Texts are made once, so a frame allocates nothing.</summary>
public sealed class Speedometer : Component
{
    private const int MaxShownSpeed = 999;
    private static readonly Lazy<string[]> SpeedTexts = new(() =>
        Enumerable.Range(0, MaxShownSpeed + 1).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray());
    private static readonly string[] GearTexts = ["1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>Share of the rev range from which the bar turns to the shift colour.</summary>
    public const float ShiftShare = 0.9f;

    public Text? speed;
    public Text? gear;
    public Slider? revs;
    public Image? revFill;
    public Color revColor = HudStyle.TextColor;
    public Color shiftColor = HudStyle.Drift;

    private VX_UICanvasManager? _hud;
    /// <summary>
    /// Outside the clamped range, so the first reading is written even at 0.
    /// </summary>
    private int _shownSpeed = -1;
    private string? _shownGear;

    protected override void OnCreated()
    {
        _hud = GetComponentInParent<VX_UICanvasManager>(true);
        // Builds the shared text table now instead of during the first driven frame.
        _ = SpeedTexts.Value;
    }

    protected override void OnLateUpdate()
    {
        var car = _hud?.Player?.CarController;
        if (car.IsMissing()) return;
        // The clamp also keeps the value a valid index into SpeedTexts, whose last entry is
        // MaxShownSpeed.
        int kmh = Math.Clamp((int)MathF.Round(car!.Speed), 0, MaxShownSpeed);
        if (kmh != _shownSpeed && speed != null)
        {
            _shownSpeed = kmh;
            speed.Content = SpeedTexts.Value[kmh];
        }
        string g = GearText(car);
        if (!ReferenceEquals(g, _shownGear) && gear != null)
        {
            _shownGear = g;
            gear.Content = g;
        }
        if (revs != null && car.Engine is { } engine)
        {
            // At least 1, so equal idle and limit revs cannot divide by zero.
            float range = MathF.Max(engine.RevLimitRpm - engine.IdleRpm, 1f);
            // With idle at 1000 and the limit at 8000, 4500 rpm gives 0.5 and 7650 gives 0.95,
            // which takes the shift colour; revs below idle give 0.
            float share = Math.Clamp((car.EngineRpm - engine.IdleRpm) / range, 0f, 1f);
            revs.SetValueWithoutNotify(share);
            if (revFill != null) revFill.Color = share >= ShiftShare ? shiftColor : revColor;
        }
    }

    /// <summary>"R" in reverse, "N" in neutral, else the gear from 1.</summary>
    public static string GearText(KMTV_CarController car)
    {
        var box = car.Gearbox;
        if (box == null) return "N";
        // Tested before neutral, so reverse wins if both are engaged.
        if (box.ReverseEngaged) return "R";
        if (box.NeutralEngaged) return "N";
        int i = box.CurrentGear;
        // CurrentGear counts from 0: 0 reads "1", and 9, past the table, is formatted as "10".
        return i >= 0 && i < GearTexts.Length ? GearTexts[i] : (i + 1).ToString(CultureInfo.InvariantCulture);
    }
}
