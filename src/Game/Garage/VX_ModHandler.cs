/*
 * Runs the garage's car modification panel for whichever car VX_MainMenuManager currently
 * displays. OnUpdate looks that car up again each frame, shows its upgrade levels and enables a
 * category button only when the matching manager exists on its customizer. ChooseClass and
 * CheckButtonColors handle which sub-panel is open and which button is highlighted, and neither
 * calls the other. The camera methods write straight to the showroom camera component on the main
 * camera.
 */
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.Rendering;
using Sideways.Engine.UI;
using Sideways.Game.Core;
using Sideways.Vehicle.Customization;

namespace Sideways.Game.Garage;

/// <summary>
/// The modification panel: eight categories (paint, rims, fine tuning, upgrades, decals, neons, spoilers, sirens),
/// each open only when the displayed car has that kind of upgrade, the car's three levels, and the camera controls.
/// </summary>
public sealed class VX_ModHandler : Component
{
    private static readonly Color Chosen = new(0, 1, 0, 1);

    /// <summary>
    /// Refreshed at the start of each OnUpdate, so it follows paging through the cars without any
    /// notification.
    /// </summary>
    private VX_PlayerManager? currentApplier;

    public SceneObject? colorClass, wheelClass, modificationClass, upgradesClass, decalsClass, neonsClass, spoilerClass, sirenClass;
    public Button? bodyPaintButton, rimButton, customizationButton, upgradeButton, decalsButton, neonsButton, spoilersButton, sirensButton;
    /// <summary>
    /// One normal colour serves all eight buttons; it stays white when the paint button has no
    /// Image to sample.
    /// </summary>
    private Color orgButtonColor = Color.White;
    public Text? speedUpgradeLevel, handlingUpgradeLevel, brakeUpgradeLevel;

    public static VX_ModHandler? Instance => SceneSingleton.Get<VX_ModHandler>();

    protected override void OnCreated()
    {
        // Sampled at creation, before CheckButtonColors can turn this button green; a later sample
        // could take the highlight for the normal colour.
        if (bodyPaintButton?.TargetGraphic is Image image) orgButtonColor = image.Color;
    }

    /// <summary>Closes every sub-panel, then opens <paramref name="activeClass"/> (if any).</summary>
    public void ChooseClass(SceneObject? activeClass)
    {
        // VX_MainMenuManager.SpawnPlayer passes null here, so showing another car closes whatever
        // sub-panel was open.
        foreach (var panel in Panels()) panel?.SetActive(false);
        activeClass?.SetActive(true);
    }

    /// <summary>Paints every category button its normal colour and <paramref name="activeButton"/> green.</summary>
    public void CheckButtonColors(Button? activeButton)
    {
        foreach (var b in Buttons())
            if (b?.TargetGraphic is Image image) image.Color = orgButtonColor;
        // Runs after the reset loop, which would otherwise wipe the highlight. Null leaves all the
        // buttons in their normal colour.
        if (activeButton?.TargetGraphic is Image active) active.Color = Chosen;
    }

    public void ToggleAutoRotation(bool state)
    {
        if (ShowroomCamera() is { } camera) camera.orbitingNow = state;
    }

    public void SetHorizontal(float hor)
    {
        if (ShowroomCamera() is { } camera) camera.orbitX = hor;
    }

    public void SetVertical(float ver)
    {
        if (ShowroomCamera() is { } camera) camera.orbitY = ver;
    }

    /// <summary>Puts the displayed car back to its own look and removes its saved customization.</summary>
    public void ResetVehicle()
    {
        var car = VX_MainMenuManager.Instance?.currentCar;
        // No car is set until SpawnPlayer has shown one, so a reset before that does nothing.
        if (car.IsMissing()) return;
        car!.GetComponent<KMTV_Customizer>()?.Delete();
    }

    /// <summary>
    /// Finds the orbit camera anew on each call and logs an error when the camera or its component
    /// is absent. Callers get null then and drop the input.
    /// </summary>
    private VX_ShowroomCamera? ShowroomCamera()
    {
        var main = Camera.MainOf(Context);
        if (main == null)
        {
            Log.Error("garage", "Main camera couldn't be found in the scene. Be sure your scene has a camera with main camera tag.");
            return null;
        }
        var camera = main.GetComponent<VX_ShowroomCamera>();
        if (camera == null)
            Log.Error("garage", "Main camera doesn't have VX_ShowroomCamera component. Therefore, auto rotation can't be used.");
        return camera;
    }

    protected override void OnUpdate()
    {
        currentApplier = VX_MainMenuManager.Instance?.currentCar;
        var customizer = currentApplier.IsMissing() ? null : currentApplier!.GetComponent<KMTV_Customizer>();
        if (customizer == null)
        {
            if (currentApplier.IsMissing()) Log.Warning("garage", "Player vehicle not found.");
            else Log.Warning("garage", currentApplier!.SceneObject.Name + " has missing customizer component or player vehicle not found. Add customizer component to the vehicle to use customization features.");
            // Without a customizer the levels read 0 and all the buttons are locked, so nothing
            // from the previously shown car lingers.
            ShowLevels(null);
            foreach (var b in Buttons()) if (b != null) b.Interactable = false;
            return;
        }
        ShowLevels(customizer.UpgradeManager);
        // Tested each frame, so a button unlocks by itself once the car has that manager.
        Enable(bodyPaintButton, customizer.PaintManager != null);
        Enable(rimButton, customizer.WheelManager != null);
        Enable(customizationButton, customizer.CustomizationManager != null);
        Enable(upgradeButton, customizer.UpgradeManager != null);
        Enable(decalsButton, customizer.DecalManager != null);
        Enable(neonsButton, customizer.NeonManager != null);
        Enable(spoilersButton, customizer.SpoilerManager != null);
        Enable(sirensButton, customizer.SirenManager != null);
    }

    /// <summary>
    /// A null manager shows 0 for all three levels, the same as a car with no upgrades.
    /// </summary>
    private void ShowLevels(KMTV_VehicleUpgrade_UpgradeManager? upgrades)
    {
        Show(speedUpgradeLevel, upgrades?.EngineLevel ?? 0);
        Show(handlingUpgradeLevel, upgrades?.HandlingLevel ?? 0);
        Show(brakeUpgradeLevel, upgrades?.BrakeLevel ?? 0);
    }

    private static void Show(Text? label, int level)
    {
        // Negative levels are shown as 0: -1 reads "0", 3 reads "3".
        if (label != null) label.Content = GarageText.Whole(Math.Max(0, level));
    }

    private static void Enable(Button? button, bool on)
    {
        if (button != null) button.Interactable = on;
    }

    /// <summary>
    /// Both arrays are built on first use and then kept, so the panel and button fields must be
    /// assigned before the first call; a field changed later is not picked up. Entries may be null,
    /// which is why the loops check each one.
    /// </summary>
    private SceneObject?[] Panels() => _panels ??= new[] { colorClass, wheelClass, modificationClass, upgradesClass, decalsClass, neonsClass, spoilerClass, sirenClass };
    private Button?[] Buttons() => _buttons ??= new[] { bodyPaintButton, rimButton, customizationButton, upgradeButton, decalsButton, neonsButton, spoilersButton, sirensButton };

    private SceneObject?[]? _panels;
    private Button?[]? _buttons;
}
