/*
 * Identifies a demo; DemoSelectorScene turns a value into a scene path through
 * KMTV_UI_SceneSelector.PathFor and names the card's button after it.
 */
namespace Sideways.Game.Demo;

/// <summary>Which demo a scene-selector button opens.</summary>
public enum DemoScene
{
    AIO,
    City,
    CitySelectVehicle,
    Damage,
    Transport,
    Blank,
    BlankAPI,
    BlankCustomization,
    BlankOverrideInputs,
    PhotonLobby,
    PhotonCity,
    CityEnterExitFPS,
    CityEnterExitTPS,
    BlankEnterExitFPS,
    BlankEnterExitTPS,
    CityTraffic,
}
