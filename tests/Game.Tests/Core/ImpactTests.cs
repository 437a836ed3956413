using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Core;

namespace Sideways.Game.Tests.Core;

public class ImpactTests
{
    [Theory]
    [InlineData(1, 0, 0, 5, 0, 0, 5f)]       // head-on into a wall
    [InlineData(1, 0, 0, 3, 0, 4, 3f)]       // glancing: only the part along the normal
    [InlineData(0, 1, 0, 0, 9, 0, 0f)]       // landing on the ground counts for nothing
    [InlineData(0, -1, 0, 3, -9, 0, 0f)]     // nor a roof hit
    [InlineData(1, 0, 0, 0, 0, 0, 0f)]       // resting contact
    public void Impact_is_the_sideways_speed_along_the_contact_normal(float nx, float ny, float nz, float vx, float vy, float vz, float expected)
    {
        var impact = VX_PlayerManager.ImpactStrength(new Vector3(nx, ny, nz), Vector3.UnitY, new Vector3(vx, vy, vz));
        Assert.Equal(expected, impact, 4);
    }

    [Fact]
    public void A_tilted_normal_scales_the_hit_by_its_lean_from_the_up_axis()
    {
        var n = Vector3.Normalize(new Vector3(1, 1, 0));
        var impact = VX_PlayerManager.ImpactStrength(n, Vector3.UnitY, new Vector3(10, 0, 0));
        // Worked by hand: the normal leans 45° from up, so 1 − cos 45° = 0.29289 of the 10 m/s counts, and
        // 2.9289 m/s of it lies along the normal at cos 45°: 2.0711 m/s.
        Assert.Equal(2.0711f, impact, 3);
    }

    [Theory]
    [InlineData(5.0f, 0, false, true)]
    [InlineData(4.99f, 0, false, false)]
    [InlineData(50f, 9, false, false)]    // layer 9 is ignored below
    [InlineData(50f, 0, true, false)]     // wiping switched off
    public void A_hard_hit_wipes_the_running_drift_but_keeps_its_coins_and_the_banked_score(float impact, int layer, bool disableReset, bool wipes)
    {
        using var host = GameFixture.NewHost();
        var settings = VX_Settings.Instance!;
        settings.ignoreLayers = 1 << 9;
        settings.resetDriftPointsAfterCollision = !disableReset;
        var player = new SceneObject("Car").AddComponent<VX_PlayerManager>();
        player.totalDriftTime = 2f;
        player.currentDriftPoints = 8f;
        player.currentDriftCoins = 3f;
        player.totalDriftPoints = 1200f;   // banked by earlier drifts: a crash never takes these back
        player.totalDriftCoins = 60f;
        player.ApplyImpact(impact, layer);
        Assert.Equal(wipes ? 0f : 8f, player.currentDriftPoints);
        Assert.Equal(wipes ? 0f : 2f, player.totalDriftTime);
        Assert.Equal(3f, player.currentDriftCoins);
        Assert.Equal((1200f, 60f), (player.totalDriftPoints, player.totalDriftCoins));
    }

    [Theory]
    [InlineData(10.5f, true)]
    [InlineData(10f, false)]
    public void Only_a_crash_with_more_than_ten_running_points_is_heard(float points, bool heard)
    {
        using var host = GameFixture.NewHost();
        foreach (var name in VX_Settings.Instance!.crashedAudioClips)
            Sideways.Game.Platform.GameSounds.Register(host.Context, name, Sideways.Engine.Audio.AudioClip.Create(name, new float[4800], 1, 48000));
        var player = new SceneObject("Car").AddComponent<VX_PlayerManager>();
        player.currentDriftPoints = points;
        player.ApplyImpact(8f, 0);

        var sounds = player.Transform.Find("All Audio Sources");
        Assert.Equal(heard, sounds != null);
        Assert.Equal(0f, player.currentDriftPoints);
        if (!heard) return;
        var sfx = sounds!.GetChild(0).SceneObject.GetComponent<Sideways.Engine.Audio.AudioSource>()!;
        Assert.Equal("Crashed SFX", sfx.Name);
        Assert.Equal(0.75f, sfx.Volume);
        Assert.Equal(0f, sfx.SpatialBlend);
        Assert.True(sfx.IsPlaying);
    }
}
