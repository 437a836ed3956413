/*
 * Checks which music plays, when it changes and how loud it is. NewGame() registers two silent
 * clips and two scenes that each create a player, so scene changes also test that one player
 * outlives them. A change of piece comes about one second after the scene change, which is why the
 * tests step to just before and just after that moment. The last test follows the volume of the
 * music bus through a driven race, its finish and the return to the menu.
 */
using Sideways.Engine;
using Sideways.Engine.Audio;
using Sideways.Engine.Logging;
using Sideways.Game.Options;
using Sideways.Game.Platform;
using Sideways.Game.Tests.Core;

namespace Sideways.Game.Tests.Options;

public class SoundtrackTests
{
    private static (HeadlessHost Host, AudioClip Menu, AudioClip Race) NewGame()
    {
        var host = GameFixture.NewHost();
        var ctx = host.Context;
        // 48000 * 4 samples in one channel at 48 kHz make four seconds, long enough that the
        // reload test does not run past the end of the clip.
        var menu = AudioClip.Create("menu_music", new float[48000 * 4], 1, 48000);
        var race = AudioClip.Create("gameplay_music", new float[48000 * 4], 1, 48000);
        GameSounds.Register(ctx, "menu_music", menu);
        GameSounds.Register(ctx, "gameplay_music", race);
        // Scenes are loaded by their order of registration: Menu is 0 and Track is 1.
        ctx.Scenes.Register("Menu", _ => VX_SoundtrackManager.Create());
        ctx.Scenes.Register("Track", _ => VX_SoundtrackManager.Create());
        return (host, menu, race);
    }

    [Fact]
    public void Music_switches_a_second_after_a_scene_change_and_survives_a_reload_and_a_second_player()
    {
        var (host, menu, race) = NewGame();
        using var _ = host;
        var ctx = host.Context;
        ctx.Scenes.LoadImmediate(0);
        host.Step();
        var player = VX_SoundtrackManager.Instance!;
        var source = player.audioSource!;
        Assert.Same(menu, source.Clip);
        Assert.True(source.IsPlaying);

        ctx.Scenes.LoadScene(1);
        host.Step();
        host.StepSeconds(0.9f);
        Assert.Same(menu, source.Clip);
        // 0.9 s and 0.2 s put the two checks on either side of the one-second delay.
        host.StepSeconds(0.2f);
        Assert.Same(race, source.Clip);
        Assert.True(source.IsPlaying);
        Assert.Same(player, VX_SoundtrackManager.Instance);
        // The Track scene has called Create too, yet the player from the menu is the one that
        // remains.
        Assert.Single(ctx.FindAll<VX_SoundtrackManager>());

        // Rendering half a second moves the play position on, which gives the reload something to
        // lose if it restarted the clip.
        ctx.Audio.RenderToBuffer(0.5);
        float position = source.Time;
        Assert.True(position > 0.4f);
        ctx.Scenes.ReloadActiveScene();
        host.StepSeconds(1.5f);
        Assert.Same(race, source.Clip);
        Assert.True(source.Time >= position, $"the music went on from {position} s (now {source.Time} s)");
        Assert.True(source.IsPlaying);

        ctx.Scenes.LoadScene(0);
        host.StepSeconds(1.2f);
        Assert.Same(menu, source.Clip);
    }

    [Fact]
    public void Starting_straight_into_a_race_plays_the_race_music()
    {
        var (host, _, race) = NewGame();
        using var __ = host;
        host.Context.Scenes.LoadImmediate(1);
        host.Step();
        Assert.Same(race, VX_SoundtrackManager.Instance!.audioSource!.Clip);
    }

    [Fact]
    public void A_music_player_without_a_source_reports_it_and_stays_silent()
    {
        using var host = GameFixture.NewHost();
        using var log = Log.Capture();
        // Added by hand instead of through Create, so no audio source is set. The component logs
        // an error with its object's name and disables itself.
        var player = new SceneObject("Jukebox").AddComponent<VX_SoundtrackManager>();
        host.Step();
        Assert.False(player.Enabled);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "Audiosource is not selected on the Jukebox!");
    }

    // Down under the cars while a race is driven, back up for the results and the menu; a change of piece dips out
    // just before the switch and comes back after it.
    [Fact]
    public void Music_ducks_while_driving_and_fades_around_a_change_of_piece()
    {
        using var track = new Sideways.Game.Tests.Content.TrackFixture("Track1", raceCar: 1);
        var host = track.Host;
        var ctx = track.Context;
        GameSounds.Register(ctx, "menu_music", AudioClip.Create("menu_music", new float[48000], 1, 48000));
        GameSounds.Register(ctx, "gameplay_music", AudioClip.Create("gameplay_music", new float[48000], 1, 48000));
        var player = VX_SoundtrackManager.Create();
        var bus = VX_SoundtrackManager.Bus(ctx.Audio);
        Assert.Equal(VX_SoundtrackManager.BaseVolume, ctx.Audio.Music.Volume);

        host.StepSeconds(3f);
        Assert.True(player.Driving);
        Assert.Equal(VX_SoundtrackManager.DuckedLevel, bus.Volume, 2);

        Sideways.Game.Core.VX_GameplayManager.Instance!.FinishRace();
        host.StepSeconds(4f);
        Assert.False(player.Driving);
        Assert.Equal(1f, bus.Volume, 2);

        ctx.Scenes.LoadScene(0);
        host.StepSeconds(0.5f);
        Assert.Equal(1f, bus.Volume, 2);
        // 0.5 s and 0.48 s make 0.98 s, just short of the switch, when the fade-out is almost
        // done. Another 0.6 s leaves time for the switch and the fade back to full volume.
        host.StepSeconds(0.48f);
        Assert.True(bus.Volume < 0.2f, $"fading out before the switch ({bus.Volume})");
        host.StepSeconds(0.6f);
        Assert.Equal("menu_music", player.audioSource!.Clip!.Name);
        Assert.Equal(1f, bus.Volume, 2);
    }
}
