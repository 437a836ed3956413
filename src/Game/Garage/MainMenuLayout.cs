using Sideways.Engine.UI;

namespace Sideways.Game.Garage;

/// <summary>
/// Where other parts of the game put their own panels and buttons into the main menu (see <see cref="MainMenuMounts"/>).
/// Every container is a plain element; its content is the mounting code's.
/// </summary>
public sealed class MainMenuLayout
{
    public required VX_MainMenuManager Manager { get; init; }

    /// <summary>The menu canvas (1920 × 1080 reference).</summary>
    public required RectTransform Canvas { get; init; }

    /// <summary>The body of the options panel (about 1100 × 640), empty apart from a placeholder removed on mount.</summary>
    public required RectTransform OptionsContent { get; init; }

    /// <summary>The body of the online panel, where the lobby goes.</summary>
    public required RectTransform OnlineContent { get; init; }

    /// <summary>A vertical stack under the main menu buttons for extra entries (fortune wheel, free coins, …); 340 wide.</summary>
    public required RectTransform ExtraButtons { get; init; }

    /// <summary>The track choice, full size under its heading and cards: the drift levels go here.</summary>
    public required RectTransform TrackSelectContent { get; init; }

    /// <summary>The three sections of the store, left to right.</summary>
    public required RectTransform StoreGold { get; init; }
    public required RectTransform StoreCash { get; init; }
    public required RectTransform StoreItems { get; init; }
}
