/*
 * Checks how stored options reach a running scene through the quality applier on the main camera.
 * Scene() stores preferences, loads a scene with the follow-camera rig and the music player, and
 * steps once, so the first test sees what start-up applied. The other tests then change
 * preferences and raise the shared options event, or build a bare camera without the optional
 * parts. Storing a value changes nothing by itself: the event has to be raised while the applier
 * is enabled.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;
using Sideways.Game.Options;
using Sideways.Game.Scenes;
using Sideways.Game.Tests.Core;
using Sideways.Vehicle;

namespace Sideways.Game.Tests.Options;

public class QualityApplierTests
{
    // A scene with the race's camera rig (main camera, follow camera, applier) and the music player.
    private static (HeadlessHost Host, Camera Camera, KMTV_Camera Follow, VX_QualitySettingsApplier Applier) Scene()
    {
        var host = GameFixture.NewHost();
        var ctx = host.Context;
        ctx.MakeCurrent();
        // The options are stored before the scene loads, so the values found after the first step
        // can only come from the applier's start-up pass.
        ctx.Preferences.SetInt(VX_OptionsManager.DrawDistanceKey, 450);
        ctx.Preferences.SetFloat(VX_OptionsManager.MasterVolumeKey, 0.6f);
        ctx.Preferences.SetFloat(VX_OptionsManager.MusicVolumeKey, 0.8f);
        KMTV_PlayerPrefs.SetBool(ctx.Preferences, VX_OptionsManager.CameraLookBackKey, false);
        ctx.Scenes.Register("Race", _ =>
        {
            VX_SoundtrackManager.Create();
            FollowCameraRig.Add(Vector3.Zero, Quaternion.Identity, Color.Black);
        });
        ctx.Scenes.LoadImmediate(0);
        host.Step();
        var camera = Camera.MainOf(ctx)!;
        return (host, camera, camera.GetComponent<KMTV_Camera>()!, camera.GetComponent<VX_QualitySettingsApplier>()!);
    }

    [Fact]
    public void Before_the_first_frame_the_stored_options_reach_the_camera_the_listener_and_the_music()
    {
        var (host, camera, follow, _) = Scene();
        using var _h = host;
        Assert.Equal(450f, camera.FarClip);
        Assert.Equal(0.6f, host.Context.Audio.Listener.Volume);
        // The source plays at half the stored music volume: 0.8 becomes 0.4. The comparison allows
        // for float rounding at five decimals.
        Assert.Equal(0.4f, VX_SoundtrackManager.Of(host.Context)!.audioSource!.Volume, 5);
        Assert.True(follow.DynamicOffset);
        Assert.False(follow.LookBackWhileReversing);
    }

    [Fact]
    public void A_change_applies_at_once_while_enabled_and_not_at_all_while_disabled()
    {
        var (host, camera, follow, applier) = Scene();
        using var _h = host;
        var prefs = host.Context.Preferences;
        var events = OptionsEvents.Of(host.Context);

        prefs.SetInt(VX_OptionsManager.DrawDistanceKey, 200);
        prefs.SetFloat(VX_OptionsManager.MusicVolumeKey, 0f);
        events.Raise();
        Assert.Equal(200f, camera.FarClip); // same frame, no step
        Assert.Equal(0f, VX_SoundtrackManager.Of(host.Context)!.audioSource!.Volume);

        applier.Enabled = false;
        // Disabling the applier removes the last subscriber of the event, so the Raise below
        // reaches nobody and the 700 stays in the store only.
        Assert.False(events.HasSubscribers);
        prefs.SetInt(VX_OptionsManager.DrawDistanceKey, 700);
        events.Raise();
        applier.Enabled = true;
        host.Step();
        Assert.Equal(200f, camera.FarClip); // enabling again applies nothing; the next change does
        events.Raise();
        Assert.Equal(700f, camera.FarClip);
    }

    [Fact]
    public void Without_a_follow_camera_or_music_player_the_rest_still_applies()
    {
        using var host = GameFixture.NewHost();
        var ctx = host.Context;
        ctx.MakeCurrent();
        ctx.Preferences.SetInt(VX_OptionsManager.DrawDistanceKey, 150);
        ctx.Preferences.SetFloat(VX_OptionsManager.MasterVolumeKey, 0.3f);
        ctx.Scenes.Register("Menu", _ =>
        {
            // The camera is found by its tag, and nothing else is in this scene. The applier
            // therefore has to pass over the missing follow camera and music player and still set
            // the far clip and the listener volume.
            var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            o.AddComponent<Camera>();
            o.AddComponent<VX_QualitySettingsApplier>();
        });
        ctx.Scenes.LoadImmediate(0);
        host.Step();
        Assert.Equal(150f, Camera.MainOf(ctx)!.FarClip);
        Assert.Equal(0.3f, ctx.Audio.Listener.Volume);
    }
}
