/*
 * Checks VX_OptionsManager on a hand-built set of widgets, calling its handlers directly instead
 * of going through the game's menu. A Panel fills the preference store, wires the manager while
 * its object is inactive and then activates it, so the widgets already show the stored values when
 * the constructor returns. The tests then compare the toggles and sliders, the preference store,
 * and Raised, which counts OnOptionsChanged. The last two tests need no widgets: they read
 * out-of-range values through QualitySettings and OptionValues on a bare host and count the
 * warnings.
 */
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.Rendering;
using Sideways.Engine.UI;
using Sideways.Game.Options;
using Sideways.Game.Platform;
using Sideways.Game.Tests.Core;
using Sideways.Vehicle;

namespace Sideways.Game.Tests.Options;

public class OptionsManagerTests
{
    // A bare panel: the toggles named as the handlers expect, the sliders, and a counter on the event.
    private sealed class Panel : IDisposable
    {
        public readonly HeadlessHost Host = GameFixture.NewHost();
        public readonly VX_OptionsManager Manager;
        public readonly Toggle Wheel;
        public int Raised;

        /// <summary>
        /// The stored callback lets a test fill the preference store before the manager exists, as
        /// if an earlier session had saved those values.
        /// </summary>
        public Panel(Action<Sideways.Engine.Preferences.IPreferenceStore>? stored = null)
        {
            var ctx = Host.Context;
            ctx.MakeCurrent();
            stored?.Invoke(ctx.Preferences);
            ctx.Scenes.Register("Panel", _ => { });
            ctx.Scenes.LoadImmediate(0);
            var canvas = UiFactory.CreateCanvas();
            // Created inactive so that the fields below are filled before the manager uses them.
            // Activating the object at the end is what makes it read the preferences and set the
            // widgets.
            var obj = new SceneObject("Options", canvas.Transform, active: false);
            Manager = obj.AddComponent<VX_OptionsManager>();
            Manager.touch = Toggle(canvas, VX_OptionsManager.TouchscreenName);
            Manager.tilt = Toggle(canvas, VX_OptionsManager.AccelerometerName);
            Manager.joystick = Toggle(canvas, VX_OptionsManager.JoystickName);
            // Not assigned to any field of the manager, so the tests reach this toggle through
            // Wheel.
            Wheel = Toggle(canvas, VX_OptionsManager.SteeringWheelName);
            Manager.low = Toggle(canvas, VX_OptionsManager.LowName);
            Manager.med = Toggle(canvas, VX_OptionsManager.MediumName);
            Manager.high = Toggle(canvas, VX_OptionsManager.HighName);
            Manager.drawDistance = UiFactory.CreateSlider(canvas.Transform, 0, 1000);
            Manager.masterVolume = UiFactory.CreateSlider(canvas.Transform);
            Manager.musicVolume = UiFactory.CreateSlider(canvas.Transform);
            Manager.cameraOffset = Toggle(canvas, "CameraOffset");
            Manager.cameraLookBack = Toggle(canvas, "CameraLookBack");
            // Subscribed before activation, so an event raised while the stored values are being
            // shown would be counted as well.
            VX_OptionsManager.OnOptionsChanged += () => Raised++;
            obj.SetActive(true);
        }

        public Sideways.Engine.Preferences.IPreferenceStore Prefs => Host.Context.Preferences;

        public Toggle Named(string name) => name == VX_OptionsManager.SteeringWheelName ? Wheel
            : Host.Context.FindObject(name)!.GetComponent<Toggle>()!;

        /// <summary>
        /// The order is touch, tilt, joystick. The steering wheel is left out, so a selected wheel
        /// does not appear in this array.
        /// </summary>
        public bool[] ControllerToggles => [Manager.touch!.IsOn, Manager.tilt!.IsOn, Manager.joystick!.IsOn];
        public bool[] QualityToggles => [Manager.low!.IsOn, Manager.med!.IsOn, Manager.high!.IsOn];

        private static Toggle Toggle(Canvas canvas, string name) => UiFactory.CreateToggle(canvas.Transform, name, name: name);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_first_start_shows_the_defaults_and_showing_them_raises_nothing()
    {
        using var p = new Panel();
        Assert.Equal([true, false, false], p.ControllerToggles);
        Assert.Equal([false, false, true], p.QualityToggles); // the engine's level of a first start is High
        Assert.Equal(300f, p.Manager.drawDistance!.Value);
        Assert.Equal(1f, p.Manager.masterVolume!.Value);
        Assert.Equal(1f, p.Manager.musicVolume!.Value);
        Assert.True(p.Manager.cameraOffset!.IsOn);
        Assert.True(p.Manager.cameraLookBack!.IsOn);
        Assert.Equal(0, p.Raised);
        // The 300 on the slider is what a missing key reads as. Showing it must not write it, or a
        // default would turn into a stored choice.
        Assert.False(p.Prefs.HasKey(VX_OptionsManager.DrawDistanceKey));
    }

    [Fact]
    public void A_stored_steering_wheel_leaves_the_controller_toggles_as_the_scene_has_them()
    {
        // 2 is the steering wheel's type. None of the three toggles stands for it, so all are
        // expected off, even touch, which is on when no type is stored.
        using var p = new Panel(s => s.SetInt(VX_OptionsManager.ControllerTypeKey, 2));
        Assert.Equal([false, false, false], p.ControllerToggles);
    }

    [Theory]
    [InlineData("Touchscreen", 0, new[] { true, false, false })]
    [InlineData("Accelerometer", 1, new[] { false, true, false })]
    [InlineData("Joystick", 3, new[] { false, false, true })]
    [InlineData("SteeringWheel", 2, new[] { false, false, false })] // stored and selected; the toggles stay as they were
    public void Each_controller_type_is_stored_selected_and_announced_once(string name, int type, bool[] toggles)
    {
        using var p = new Panel();
        // A fresh panel has touch on, and the handler only selects when it is given an off toggle.
        // Clearing touch also explains the steering wheel row: nothing turns it on again, so all
        // three stay off.
        p.Manager.touch!.SetIsOnWithoutNotify(false); // the player operates an off toggle
        p.Manager.SetControllerType(p.Named(name));
        // The fallback of -1 tells a missing key from a stored 0, which is the touchscreen's own
        // type.
        Assert.Equal(type, p.Prefs.GetInt(VX_OptionsManager.ControllerTypeKey, -1));
        Assert.Equal((KMTV_MobileController)type, KMTV_Settings.Of(p.Host.Context).mobileController);
        Assert.Equal(toggles, p.ControllerToggles);
        Assert.Equal(1, p.Raised);
    }

    [Fact]
    public void The_controller_handler_with_an_on_toggle_switches_it_off_silently_and_an_unknown_name_only_announces()
    {
        using var p = new Panel();
        // Touch is on by default, so this call takes the handler's other path: the toggle goes
        // off, nothing is stored and no event is raised.
        p.Manager.SetControllerType(p.Manager.touch!);
        Assert.False(p.Manager.touch!.IsOn);
        Assert.False(p.Prefs.HasKey(VX_OptionsManager.ControllerTypeKey));
        Assert.Equal(0, p.Raised);

        // The handler tells toggles apart by object name. This name matches no controller, so no
        // type is stored, yet the event count still goes from 0 to 1.
        var stranger = UiFactory.CreateToggle(p.Manager.Transform, "x", name: "Keyboard");
        p.Manager.SetControllerType(stranger);
        Assert.False(p.Prefs.HasKey(VX_OptionsManager.ControllerTypeKey));
        Assert.Equal(1, p.Raised);
    }

    [Fact]
    public void Quality_is_set_on_the_engine_and_kept_and_a_click_on_the_level_in_use_keeps_it_on()
    {
        using var p = new Panel();
        var ctx = p.Host.Context;
        // Panel connects no listeners, so this test adds them itself. Every later change of IsOn
        // then runs SetQuality with the toggle that changed.
        foreach (var t in new[] { p.Manager.low!, p.Manager.med!, p.Manager.high! })
        {
            var toggle = t;
            toggle.OnValueChanged.AddListener(_ => p.Manager.SetQuality(toggle));
        }

        // High is on at the start. One click must leave only Low on and raise one event, so the
        // toggles the handler changes itself must not announce a second time.
        p.Manager.low!.IsOn = true; // a click on Low: it flips on, the handler sorts it out
        Assert.Equal(0, QualitySettings.Of(ctx).Level);
        Assert.Equal(0, ctx.Preferences.GetInt(QualitySettings.PreferenceKey, -1));
        Assert.Equal([true, false, false], p.QualityToggles);
        Assert.Equal(1, p.Raised);

        // The click turns Low off before the handler runs. The handler has to turn it back on,
        // because a group with no level selected would match no quality. The level stays 0, and
        // the event is still raised, making 2.
        p.Manager.low.IsOn = false; // a click on Low again
        Assert.Equal([true, false, false], p.QualityToggles);
        Assert.Equal(0, QualitySettings.Of(ctx).Level);
        Assert.Equal(2, p.Raised);

        // Called directly with an off toggle, the handler must turn Medium on and Low off by
        // itself.
        p.Manager.SetQuality(p.Manager.med!);
        Assert.Equal([false, true, false], p.QualityToggles);
        // A new QualitySettings takes its level from the store alone, so this passes only if the
        // level was saved and not just applied to the running engine.
        Assert.Equal(1, new QualitySettings(ctx.Preferences).Level); // what a restart reads
    }

    [Fact]
    public void Sliders_and_camera_toggles_store_their_values_and_announce_each_change()
    {
        using var p = new Panel();
        // Set without notification so that only the explicit handler call below can store it. The
        // expected 299 shows that the fraction is dropped: rounding 299.9 would give 300.
        p.Manager.drawDistance!.SetValueWithoutNotify(299.9f);
        p.Manager.SetDrawDistance(p.Manager.drawDistance);
        p.Manager.musicVolume!.SetValueWithoutNotify(0.8f);
        p.Manager.SetMusicVolume(p.Manager.musicVolume);
        p.Manager.masterVolume!.SetValueWithoutNotify(0.25f);
        p.Manager.SetMasterVolume(p.Manager.masterVolume);
        p.Manager.cameraOffset!.SetIsOnWithoutNotify(false);
        p.Manager.SetCameraOffset(p.Manager.cameraOffset);
        p.Manager.SetCameraLookBack(p.Manager.cameraLookBack!);

        Assert.Equal(299, p.Prefs.GetInt(VX_OptionsManager.DrawDistanceKey));
        Assert.Equal(0.8f, p.Prefs.GetFloat(VX_OptionsManager.MusicVolumeKey));
        Assert.Equal(0.25f, p.Prefs.GetFloat(VX_OptionsManager.MasterVolumeKey));
        // Each fallback is the opposite of the expected value, so a key that was never written
        // fails the check.
        Assert.False(KMTV_PlayerPrefs.GetBool(p.Prefs, VX_OptionsManager.CameraOffsetKey, true));
        Assert.True(KMTV_PlayerPrefs.GetBool(p.Prefs, VX_OptionsManager.CameraLookBackKey, false));
        // Five handler calls give five events. The look-back toggle counts too, although its value
        // was already true.
        Assert.Equal(5, p.Raised);
    }

    [Theory]
    [InlineData("quality 7", 2)]
    [InlineData("quality -1", 0)]
    public void A_stored_quality_level_out_of_range_reads_as_the_nearest_level_with_one_log_line(string setup, int expected)
    {
        using var host = GameFixture.NewHost();
        // The number after the space is the stored level. Levels run from 0 to 2, so 7 must read
        // as 2 and -1 as 0.
        host.Context.Preferences.SetInt(QualitySettings.PreferenceKey, int.Parse(setup.Split(' ')[1]));
        using var capture = Log.Capture();
        Assert.Equal(expected, QualitySettings.Of(host.Context).Level);
        Assert.Single(capture.Entries, e => e.Level == LogLevel.Warning);
    }

    [Theory]
    [InlineData(VX_OptionsManager.DrawDistanceKey, -40f, 100f)]
    [InlineData(VX_OptionsManager.DrawDistanceKey, 5000f, 1000f)]
    [InlineData(VX_OptionsManager.MasterVolumeKey, 3f, 1f)]
    [InlineData(VX_OptionsManager.MusicVolumeKey, float.NaN, 1f)]
    [InlineData(VX_OptionsManager.MusicVolumeKey, -0.5f, 0f)]
    public void A_stored_option_out_of_range_is_clamped_when_read_and_reported_once(string key, float stored, float expected)
    {
        using var host = GameFixture.NewHost();
        var ctx = host.Context;
        ctx.MakeCurrent();
        // Draw distance is kept as an integer and the volumes as floats, so the value has to be
        // written with the type its reader asks for.
        if (key == VX_OptionsManager.DrawDistanceKey) ctx.Preferences.SetInt(key, (int)stored);
        else ctx.Preferences.SetFloat(key, stored);
        using var capture = Log.Capture();
        float Read() => key switch
        {
            VX_OptionsManager.DrawDistanceKey => OptionValues.DrawDistance(ctx.Preferences),
            VX_OptionsManager.MasterVolumeKey => OptionValues.MasterVolume(ctx.Preferences),
            _ => OptionValues.MusicVolume(ctx.Preferences),
        };
        // Read twice on purpose: both reads must return the clamped value, while the log may hold
        // only one warning that names the key. NaN has no nearest bound and is expected to read as
        // 1.
        Assert.Equal(expected, Read());
        Assert.Equal(expected, Read());
        Assert.Single(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(key));
        Assert.True(ctx.Preferences.HasKey(key)); // the stored value is left for the player to change
    }
}
