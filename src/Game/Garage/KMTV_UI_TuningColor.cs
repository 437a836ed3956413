using Sideways.Engine;

namespace Sideways.Game.Garage;

/// <summary>A colour button of the fine-tuning panel: headlight or tyre-smoke colour of the active player vehicle.</summary>
public sealed class KMTV_UI_TuningColor : Component
{
    public bool smoke;
    public Color color = Color.White;

    public void OnClick()
    {
        var tuning = GarageTarget.Customizer(Context)?.CustomizationManager;
        if (tuning == null) return;
        var c = color.WithAlpha(1f);
        if (smoke) tuning.SetSmokeColor(c);
        else tuning.SetHeadlightsColor(c);
        tuning.SaveChange();
    }
}
