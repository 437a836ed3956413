/*
 * Checks what upgrade levels do to a spawned car, both in measured sprint time and in the grip,
 * traction helper and brake values they alter. Each sprint runs in a rig of its own, so stock and
 * tuned runs share no state.
 */
using Sideways.Vehicle.Customization;

namespace Sideways.Vehicle.Tests.Customization;

public class UpgradeEffectTests
{
    /// <summary>Seconds from rest to 100 km/h at full throttle with the given engine level.</summary>
    internal static float ZeroToHundred(int engineLevel, string template = KMTV_CarTemplates.Falcon)
    {
        using var rig = new CustomizedCarRig();
        var customizer = rig.Spawn(template);
        customizer.UpgradeManager!.SetEngineLevel(engineLevel);
        var car = customizer.CarController!;
        car.CarInput!.OverridePlayerInputs = true;
        car.CarInput.OverrideExternalInputs = true;
        car.CarInput.OverrideInputs(new KMTV_Inputs { throttleInput = 1f });
        // 1500 steps of 0.02 s allow 30 s. A car that never reaches 100 gives infinity, which
        // fails the caller's comparisons instead of looping on.
        for (int step = 1; step <= 1500; step++)
        {
            rig.Host.Step();
            if (car.Speed >= 100f) return step * 0.02f;
        }
        return float.PositiveInfinity;
    }

    [Fact]
    public void AFullEngineUpgradeCutsTheSprintToHundred()
    {
        float stock = ZeroToHundred(0), tuned = ZeroToHundred(5);
        Assert.True(stock < 20f, $"stock car took {stock} s");
        // Level 5 must save more than 8 %: a stock time of 10 s requires less than 9.2 s.
        Assert.True(tuned < stock * 0.92f, $"level 5 took {tuned} s against {stock} s");
    }

    [Fact]
    public void HandlingAndBrakeLevelsRaiseGripHelperAndBrakeTorque()
    {
        using var rig = new CustomizedCarRig();
        var c = rig.Spawn();
        var car = c.CarController!;
        var wc = car.RearAxle!.LeftWheel!.WheelCollider!;
        float grip = wc.SidewaysFriction.Stiffness, helper = car.Stability!.TractionHelperStrength, brake = car.FrontAxle!.MaxBrakeTorque;

        c.UpgradeManager!.SetHandlingLevel(5);
        c.UpgradeManager.SetBrakeLevel(5);

        // Grip and brake torque are multiplied while the helper strength is added to: a brake
        // torque of 1000 becomes 1600, a helper of 0.1 becomes 0.25.
        Assert.Equal(grip * 1.15f, wc.SidewaysFriction.Stiffness, 3);
        Assert.Equal(helper + 0.15f, car.Stability.TractionHelperStrength, 3);
        Assert.Equal(brake * 1.6f, car.FrontAxle.MaxBrakeTorque, 1);
        c.UpgradeManager.Restore();
        Assert.Equal(grip, wc.SidewaysFriction.Stiffness, 3);
    }
}
