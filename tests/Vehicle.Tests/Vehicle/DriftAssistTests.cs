using Sideways.Engine;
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

    [Theory]
    // stored level, stored earlier on/off → level (nothing stored: Light; the earlier "on" becomes Light too)
    [InlineData(null, null, KMTV_DriftAssistLevel.Light)]
    [InlineData(null, 0, KMTV_DriftAssistLevel.Off)]
    [InlineData(null, 1, KMTV_DriftAssistLevel.Light)]
    [InlineData(2, 0, KMTV_DriftAssistLevel.Full)]
    [InlineData(0, 1, KMTV_DriftAssistLevel.Off)]
    [InlineData(7, 0, KMTV_DriftAssistLevel.Light)] // out of range: the default, not the earlier key
    [InlineData(-3, null, KMTV_DriftAssistLevel.Light)]
    public void The_stored_choice_sets_the_level_of_every_new_car(int? level, int? legacy, KMTV_DriftAssistLevel expected)
    {
        using var rig = new CarRig();
        Assert.Equal(KMTV_DriftAssistLevel.Light, rig.Car.Stability!.AssistLevel);
        var prefs = rig.Context.Preferences;
        if (level is { } l) prefs.SetInt(KMTV_Stability.AssistLevelPreferenceKey, l);
        if (legacy is { } o) prefs.SetInt(KMTV_Stability.LegacyDriftAssistPreferenceKey, o);
        var second = KMTV_SceneManager.SpawnVehicle("Player Cars/" + KMTV_CarTemplates.Falcon, new System.Numerics.Vector3(10f, 0f, 0f),
            System.Numerics.Quaternion.Identity, false, true, true)!;
        Assert.Equal(expected, second.Stability!.AssistLevel);
        Assert.Equal(level is null, !prefs.HasKey(KMTV_Stability.AssistLevelPreferenceKey)); // reading writes nothing
        Assert.Equal(expected == KMTV_DriftAssistLevel.Full, second.Stability.CounterSteerDegrees(0.6f, 20f) != 0f);
    }

    [Theory]
    // driver input, body slip (°), front path (°) → front wheel angle with the light assist (30° lock, 10° margin)
    [InlineData(-1f, -30f, -20f, -10f)] // full counter-steer on the keys: held 10° short of the path
    [InlineData(-1f, -30f, -5f, 0f)]    // the path nearly straight ahead: no counter-steer past it at all
    [InlineData(0f, -30f, -20f, -10f)]  // hands off: the wheels go to the same angle
    [InlineData(0f, -30f, 10f, 0f)]     // hands off while the front swings into the turn: not steered in after it
    [InlineData(1f, -30f, -20f, 30f)]   // steering into the turn: the driver's own
    [InlineData(-1f, -3f, -2f, -30f)]   // no slide (grip cornering): the driver's own
    public void Light_holds_the_counter_steer_short_of_the_path_on_the_keys_and_hands_off(float input, float slipDeg, float pathDeg, float expected)
    {
        var aids = new KMTV_Stability();
        float angle = aids.AssistedSteer(input * 30f, input, slipDeg * MathUtil.Deg2Rad, pathDeg, 20f);
        Assert.Equal(expected, angle, 2);
    }
}
