using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Demo;

/// <summary>Shows the demo material's credits on the label of its object.</summary>
public sealed class KMTV_CreditsText : Component
{
    /// <summary>The credits: the vehicle kit with its version, its maker, its author.</summary>
    public static string Credits { get; set; } =
        $"Sideways Vehicle Kit {KMTV_DemoVersion.version}\nMade for Sideways\nBy the Sideways team";

    private Text? text;

    protected override void OnEnabled()
    {
        text ??= GetComponent<Text>();
        if (text != null) text.Content = Credits;
    }
}
