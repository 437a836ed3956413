using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Garage;
using Sideways.Game.Services;

namespace Sideways.Game.Rewards;

/// <summary>
/// Puts the reward side into the main menu: a "WHEELS & FREE COINS" entry under the menu buttons that opens the
/// rewards screen, the pre-registration card, and the push start-up.
/// </summary>
public static class RewardsMenu
{
    public const string EntryLabel = "WHEELS & FREE COINS";

    /// <summary>Registers the mount; call once when the game is configured.</summary>
    public static void Register(GameContext context) => MainMenuMounts.Of(context).Add("rewards", layout => Mount(layout));

    /// <summary>Builds the entry, the screen and the services into a main menu being built.</summary>
    public static RewardsScreen Mount(MainMenuLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var settings = GameContext.Current.GetService<DeploymentSettings>() ?? new DeploymentSettings();
        var screen = RewardsScreen.Build(layout.Canvas.Transform, settings, closable: true);
        layout.Manager.openRewards = screen.Open;
        var entry = UiFactory.CreateButton(layout.ExtraButtons.Transform, EntryLabel, screen.Open, ButtonStyle.Highlight, "Rewards");
        entry.GetComponent<LayoutElement>()!.PreferredHeight = 64;
        entry.GetComponent<LayoutElement>()!.PreferredWidth = 316;
        MenuServicesPanel.BuildPreRegister(layout.Canvas.Transform, settings);
        MenuServicesPanel.AddStartup(settings, topBanner: false, bottomBanner: false);
        return screen;
    }
}
