using Sideways.Vehicle;
using Xunit;

namespace Sideways.Vehicle.Tests.Vehicle;

public class DriftAssistTests
{
    [Theory]
    // driver input, assistance (degrees) → front wheel angle (degrees, 30° lock)
    [InlineData(0f, 10f, 10f)]    // hands off: the assistance alone
    [InlineData(1f, 10f, 30f)]    // full counter-steer: the driver's own, nothing added past the lock
    [InlineData(0.5f, 10f, 20f)]  // half counter-steer: half the assistance on top
    [InlineData(-0.5f, 10f, -5f)] // steering into the turn: the assistance stays whole
    public void Driver_counter_steer_takes_over_from_the_assistance(float input, float assist, float expected)
    {
        Assert.Equal(expected, KMTV_Stability.CombineSteer(input * 30f, input, assist), 3);
    }

    [Fact]
    public void The_players_choice_turns_it_off_for_every_new_car()
    {
        using var rig = new CarRig();
        Assert.True(rig.Car.Stability!.DriftAssist);
        rig.Context.Preferences.SetInt(KMTV_Stability.DriftAssistPreferenceKey, 0);
        var second = KMTV_SceneManager.SpawnVehicle("Player Cars/" + KMTV_CarTemplates.Falcon, new System.Numerics.Vector3(10f, 0f, 0f),
            System.Numerics.Quaternion.Identity, false, true, true)!;
        Assert.False(second.Stability!.DriftAssist);
        Assert.Equal(0f, second.Stability.CounterSteerDegrees(0.6f, 20f));
        Assert.NotEqual(0f, rig.Car.Stability.CounterSteerDegrees(0.6f, 20f));
    }
}
