using System.Globalization;
using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Options;

/// <summary>Shows a slider's value beside it ("300 m", "80 %"), rewritten only when the value changes.</summary>
public sealed class SliderReadout : Component
{
    public Slider? slider;
    public Text? text;

    /// <summary>Shown value = slider value × this (100 for a percentage).</summary>
    public float scale = 1f;

    public string suffix = "";

    private float _shown = float.NaN;

    protected override void OnUpdate()
    {
        if (slider == null || text == null) return;
        float v = slider.Value;
        if (v == _shown) return;
        _shown = v;
        text.Content = ((int)MathF.Round(v * scale)).ToString(CultureInfo.InvariantCulture) + suffix;
    }
}
