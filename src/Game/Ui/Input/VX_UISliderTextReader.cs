/*
 * Polls a slider found among the parents and writes its value into a child label, unless both were
 * assigned beforehand.
 */
using System.Globalization;
using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Ui.Input;

/// <summary>Shows a slider's value as text, with one decimal.</summary>
public sealed class VX_UISliderTextReader : Component
{
    public Slider? slider;
    public Text? text;

    /// <summary>
    /// NaN equals no number, so the first update writes the label even when the slider stands at 0.
    /// </summary>
    private float _shown = float.NaN;

    protected override void OnCreated()
    {
        slider ??= GetComponentInParent<Slider>();
        text ??= GetComponentInChildren<Text>();
    }

    protected override void OnUpdate()
    {
        if (slider == null || text == null) return;
        float value = slider.Value;
        if (value == _shown) return;
        _shown = value;
        text.Content = value.ToString("F1", CultureInfo.InvariantCulture);
    }
}
