/*
 * Runs the options panel as the game builds it, in the main menu and behind the race's pause card,
 * and operates it through clicks, keys and slider changes. In OptionsPanelTests, OpenPanel starts
 * a configured host, opens the panel from the menu and returns both; the caller disposes the host.
 * Find, Click and OnOf then let a test name a toggle, flip it and list which of a group are on.
 * Results are checked on the widgets, in the preferences and on the live quality, display,
 * controller or audio settings. The two smaller classes cover how the panel opens and closes
 * inside its surrounding menus.
 */
using Sideways.Engine;
using Sideways.Engine.Rendering;
using Sideways.Engine.UI;
using Sideways.Game.Options;
using Sideways.Game.Scenes;
using Sideways.Game.Tests.Core;
using Sideways.Game.Tests.Ui;
using Sideways.Vehicle;

namespace Sideways.Game.Tests.Options;

/// <summary>The built panel in the main menu, operated as a player does (a click flips a toggle).</summary>
public class OptionsPanelTests
{
    /// <summary>
    /// Steps once after loading the scene, so the menu has run a frame before its button is looked
    /// up, and once after the click, before the panel instance is read.
    /// </summary>
    private static (HeadlessHost Host, VX_OptionsManager Panel) OpenPanel()
    {
        var host = GameFixture.NewHost();
        SidewaysGame.Configure(host.Context);
        host.Context.Preferences.SetInt(Sideways.Game.Ui.FirstRunCard.SeenPreference, 1); // a returning player: no controls card on top
        host.Context.Scenes.LoadImmediate(StartScreenScene.Name);
        host.Step();
        host.Context.FindObject(Sideways.Game.Garage.MainMenuBuilder.CanvasName)!.FindButton("Options").Click();
        host.Step();
        return (host, VX_OptionsManager.Instance!);
    }

    /// <summary>
    /// Inactive objects are searched too, so a toggle is found even while it is hidden. A name that
    /// matches nothing throws here instead of passing unnoticed.
    /// </summary>
    private static Toggle Find(VX_OptionsManager panel, string name) =>
        panel.SceneObject.GetComponentsInChildren<Toggle>(includeInactive: true).First(t => t.Name == name);

    /// <summary>
    /// Sets IsOn with notification, so the listeners run as for a real click. On a radio that is
    /// already on, this turns it off first and leaves the panel to restore it.
    /// </summary>
    private static void Click(Toggle t) => t.IsOn = !t.IsOn;

    /// <summary>
    /// Joins the names that are on, in the order given. Comparing with a single name therefore also
    /// proves the others are off: Low and High both on would give "Low,High".
    /// </summary>
    private static string OnOf(VX_OptionsManager panel, params string[] names) =>
        string.Join(",", names.Where(n => Find(panel, n).IsOn));

    [Fact]
    public void Opening_the_panel_shows_the_stored_values_without_storing_or_announcing_anything()
    {
        var (host, panel) = OpenPanel();
        using var _ = host;
        int raised = 0;
        VX_OptionsManager.OnOptionsChanged += () => raised++;
        // OpenPanel has already shown the panel once, before the counter existed. Hiding and
        // showing it again repeats the fill with the counter listening.
        panel.SceneObject.SetActive(false);
        // Counted after the first opening and before the second, so the expected 0 proves that the
        // first one stored none of these keys.
        var keysBefore = new[] { "ControllerType", "DrawDistance", "MasterVolume", "MusicVolume", "CameraOffset", "CameraLookBack", QualitySettings.PreferenceKey }
            .Count(host.Context.Preferences.HasKey);
        panel.SceneObject.SetActive(true);
        host.Step();
        Assert.Equal(0, raised);
        Assert.Equal(0, keysBefore);
        Assert.Equal(300f, panel.drawDistance!.Value);
        Assert.Equal("Touchscreen", OnOf(panel, "Touchscreen", "Accelerometer", "SteeringWheel", "Joystick"));
        Assert.Equal("High", OnOf(panel, "Low", "Medium", "High"));
        Assert.False(host.Context.Preferences.HasKey("DrawDistance"));
    }

    [Theory]
    [InlineData(SoundMix.EffectsVolumeKey, "Effects")]
    [InlineData(SoundMix.EngineVolumeKey, "Engine")]
    [InlineData(SoundMix.TyresVolumeKey, "Tyres")]
    [InlineData(SoundMix.InterfaceVolumeKey, "UI")]
    public void A_mix_slider_stores_its_volume_its_bus_follows_at_once_and_the_next_game_starts_on_it(string key, string bus)
    {
        var (host, panel) = OpenPanel();
        using var _ = host;
        var mixer = host.Context.Audio;
        // The slider is looked up by its preference key, so its object name must stay the key
        // followed by "Slider".
        var slider = panel.SceneObject.GetComponentsInChildren<Slider>(includeInactive: true).First(s => s.Name == key + "Slider");
        Assert.Equal(1f, slider.Value);
        int raised = 0;
        VX_OptionsManager.OnOptionsChanged += () => raised++;

        // Goes through the slider's own change event. That one assignment has to store the value,
        // move the bus and raise a single event.
        slider.Value = 0.25f;

        Assert.Equal(0.25f, host.Context.Preferences.GetFloat(key, 1f));
        Assert.Equal(0.25f, mixer.FindGroup(bus)!.Volume);
        Assert.Equal(1, raised);
        // The buses not under test must stay at 1, which catches a slider wired to the wrong bus.
        // Music is in the list although it has no row above.
        foreach (var other in new[] { "Effects", "Engine", "Tyres", "UI", "Music" }.Where(g => g != bus))
            Assert.Equal(1f, mixer.FindGroup(other)!.Volume);

        // A later start on the same profile plays the stored mix from its first sound; the panel shows it.
        using var next = new HeadlessHost(new GameContext(host.Context.Preferences, GameFixture.ContentRoot));
        // The new host shares the first one's preference store. No scene is loaded, so Configure
        // alone must bring the bus to 0.25.
        SidewaysGame.Configure(next.Context);
        Assert.Equal(0.25f, next.Context.Audio.FindGroup(bus)!.Volume);
        // The panel fills its widgets when it is activated, so it is closed and reopened before
        // the slider is read again.
        panel.SceneObject.SetActive(false);
        panel.SceneObject.SetActive(true);
        Assert.Equal(0.25f, slider.Value);
    }

    [Fact]
    public void The_drift_assist_radios_show_light_by_default_and_store_the_choice_each_click_makes()
    {
        var (host, panel) = OpenPanel();
        using var _ = host;
        Assert.Equal("DriftAssistLight", OnOf(panel, "DriftAssistOff", "DriftAssistLight", "DriftAssistFull"));
        Assert.False(host.Context.Preferences.HasKey(KMTV_Stability.AssistLevelPreferenceKey));
        // Full appears twice in a row: the second click lands on a radio that is already on and
        // must leave level 2 stored and the radio on. Light comes last, so it is stored as an
        // explicit 1 and not just shown as the default.
        foreach (var (name, level) in new[] { ("DriftAssistOff", 0), ("DriftAssistFull", 2), ("DriftAssistFull", 2), ("DriftAssistLight", 1) })
        {
            Click(Find(panel, name));
            Assert.Equal(level, host.Context.Preferences.GetInt(KMTV_Stability.AssistLevelPreferenceKey, -1));
            Assert.Equal(name, OnOf(panel, "DriftAssistOff", "DriftAssistLight", "DriftAssistFull"));
        }
    }

    [Fact]
    public void A_pointer_click_on_a_quality_radio_sets_the_level()
    {
        var (host, panel) = OpenPanel();
        using var _ = host;
        var state = host.Context.Input.State;
        // The pointer position below is in pixels of this screen size. A change to the size or to
        // the card's layout moves "Low" away from it.
        state.ScreenSize = new System.Numerics.Vector2(1920, 1080);
        state.MousePosition = new System.Numerics.Vector2(400, 526); // "Low" on the centred card
        // Hover, press and release each get a frame of their own, so the interface sees the button
        // go down and come up again over the same toggle.
        host.Step();
        state.MouseButtons[0] = true;
        host.Step();
        state.MouseButtons[0] = false;
        host.Step();
        Assert.Equal(0, QualitySettings.Of(host.Context).Level);
        Assert.Equal("Low", OnOf(panel, "Low", "Medium", "High"));
    }

    [Fact]
    public void The_controller_radios_keep_exactly_one_on_the_steering_wheel_included()
    {
        var (host, panel) = OpenPanel();
        using var _ = host;
        // Unlike the three fields on the manager, this list includes the steering wheel, so OnOf
        // checks the whole group.
        string[] all = ["Touchscreen", "Accelerometer", "SteeringWheel", "Joystick"];
        (string Click, string On, int Stored)[] steps =
        [
            ("SteeringWheel", "SteeringWheel", 2),
            ("SteeringWheel", "SteeringWheel", 2), // the one already on stays on
            ("Accelerometer", "Accelerometer", 1),
            ("Joystick", "Joystick", 3),
            ("Touchscreen", "Touchscreen", 0),
        ];
        // The state carries over from step to step, so each click starts from the previous
        // selection. Touchscreen is on at first and comes last, which makes its type 0 a real
        // change from 3.
        foreach (var step in steps)
        {
            Click(Find(panel, step.Click));
            Assert.Equal(step.On, OnOf(panel, all));
            Assert.Equal(step.Stored, host.Context.Preferences.GetInt("ControllerType", -1));
            Assert.Equal((KMTV_MobileController)step.Stored, KMTV_Settings.Of(host.Context).mobileController);
        }
    }

    [Fact]
    public void Quality_draw_distance_and_the_window_rows_follow_clicks_and_F11()
    {
        var (host, panel) = OpenPanel();
        using var _ = host;
        int raised = 0;
        VX_OptionsManager.OnOptionsChanged += () => raised++;
        Click(Find(panel, "Low"));
        Assert.Equal("Low", OnOf(panel, "Low", "Medium", "High"));
        Assert.Equal(0, QualitySettings.Of(host.Context).Level);
        // Low is already on, so the flip turns it off and the panel must put it back. The event is
        // raised even so, which makes 2.
        Click(Find(panel, "Low"));
        Assert.Equal("Low", OnOf(panel, "Low", "Medium", "High"));
        Assert.Equal(2, raised);

        panel.drawDistance!.Value = 640;
        Assert.Equal(640, host.Context.Preferences.GetInt("DrawDistance"));

        var display = DisplaySettings.Of(host.Context);
        display.FullScreen = true; // what F11 does
        // The display was changed outside the panel, so the toggle only catches up when the panel
        // runs its next frame.
        host.Step();
        Assert.True(Find(panel, "FullScreen").IsOn);
        // The toggle shows on, so this click turns full screen off. It must reach the display at
        // once and store window mode 0.
        Click(Find(panel, "FullScreen"));
        Assert.False(display.FullScreen);
        Assert.Equal(0, host.Context.Preferences.GetInt(DisplaySettings.WindowModeKey, -1));
    }
}

/// <summary>The panel in the main menu's options slot.</summary>
public class MainMenuOptionsTests
{
    [Fact]
    public void The_menu_button_opens_the_panel_and_Escape_goes_back_to_the_garage()
    {
        using var f = new Sideways.Game.Tests.Garage.MenuFixture();
        f.Click("Options");
        var panel = VX_OptionsManager.Instance;
        Assert.NotNull(panel);
        // The menu's slot and the manager's instance must be the same object, or the menu would
        // show and hide something other than the panel in use.
        Assert.Same(panel!.SceneObject, f.Menu.optionsMenu);

        // The search is limited to the panel's own object, so another "Low" elsewhere in the menu
        // could not be clicked by mistake.
        f.Click(VX_OptionsManager.LowName, panel.SceneObject);
        Assert.Equal(0, QualitySettings.Of(f.Context).Level);

        f.Tap(Key.Escape);
        // An extra frame after the tap gives the menu time to switch from the options to the car
        // selection.
        f.Host.Step();
        Assert.False(panel.SceneObject.ActiveInHierarchy);
        Assert.True(f.Menu.carSelectMenu!.ActiveInHierarchy);
    }
}

/// <summary>The panel behind the race's pause card.</summary>
public class PauseOptionsTests
{
    [Fact]
    public void Options_open_over_the_pause_card_and_resuming_closes_them()
    {
        using var hud = new Sideways.Game.Tests.Ui.HudRaceFixture();
        hud.Start();
        // Despite its name, optionsPanel is the pause card here. The options panel proper is
        // opened by the card's button and becomes a child of it.
        var pause = hud.Hud.optionsPanel!;
        hud.Hud.TogglePause();
        pause.FindButton("OptionsButton").Click();
        var panel = VX_OptionsManager.Instance!;
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        Assert.True(panel.Transform.IsChildOf(pause.Transform));

        hud.Hud.TogglePause(); // Esc: the race resumes
        hud.Hud.TogglePause(); // and pauses again
        Assert.True(pause.ActiveSelf);
        // ActiveSelf is the point: the card is showing again, so a panel that had merely been
        // hidden with its parent would still be active itself. False proves that resuming closed
        // it.
        Assert.False(panel.SceneObject.ActiveSelf);
    }
}
