/*
 * Checks the way from an input source to the car: keyboard, pointer, gamepad, external supplier
 * and override record. The tests write raw device state into the context's input state, step the
 * host, and read either PlayerInputs, which holds what the player's device asks for, or the car's
 * own inputs, which show what got through. The rigs are built with overrideInputs false so that
 * player input can reach the car.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Vehicle;

namespace Sideways.Vehicle.Tests.Vehicle;

public class InputTests
{
    /// <summary>
    /// Stands in for an external source. It writes only the handbrake and returns true to report
    /// that it supplied something, so its effect can be told from the other sources.
    /// </summary>
    private sealed class HandbrakeSupplier : IKMTV_InputSupplier
    {
        public bool TryGetInputs(KMTV_Inputs inputs)
        {
            inputs.handbrakeInput = 1f;
            return true;
        }
    }

    /// <summary>
    /// Keyboard W (throttle), an external supplier (handbrake) and the override record (steer right):
    /// which of them reach the car under each combination of the two switches.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1f, 1f, 0f)]
    [InlineData(true, false, 0f, 1f, 1f)]
    [InlineData(false, true, 1f, 0f, 1f)]
    [InlineData(true, true, 0f, 0f, 1f)]
    public void Override_switches_choose_between_player_external_and_record(bool overridePlayer, bool overrideExternal,
        float throttle, float handbrake, float steer)
    {
        using var rig = new CarRig(overrideInputs: false);
        var input = rig.Car.CarInput!;
        input.AddSupplier(new HandbrakeSupplier());
        input.OverridePlayerInputs = overridePlayer;
        input.OverrideExternalInputs = overrideExternal;
        // Each source owns one channel: the record steers, the keyboard gives throttle and the
        // supplier pulls the handbrake. The three results therefore show which sources got
        // through; with both switches off the record is ignored and steer stays 0.
        input.OverrideInputs(new KMTV_Inputs(0f, 0f, 1f));
        rig.Context.Input.State.Keys[(int)Key.W] = true;
        // Half a second gives the eased keyboard throttle time to reach its full value.
        rig.Run(0.5f);
        Assert.Equal(throttle, rig.Car.ThrottleInput, 2);
        Assert.Equal(handbrake, rig.Car.HandbrakeInput, 2);
        Assert.Equal(steer, rig.Car.SteerInput, 2);
    }

    [Fact]
    public void With_both_switches_on_the_car_drives_the_record_not_the_keyboard()
    {
        using var rig = new CarRig(overrideInputs: false);
        var input = rig.Car.CarInput!;
        input.OverridePlayerInputs = true;
        input.OverrideExternalInputs = true;
        var keys = rig.Context.Input.State.Keys;
        keys[(int)Key.S] = true;   // the player brakes (and would back up) and steers left...
        keys[(int)Key.A] = true;
        input.OverrideInputs(new KMTV_Inputs(0.5f, 0f, 0.4f)); // ...the record drives forward, turning right
        rig.Run(4f);
        Assert.True(rig.Car.ForwardSpeed > 5f, $"forward {rig.Car.ForwardSpeed}");
        Assert.True(rig.Car.Transform.Position.X > 3f, $"x {rig.Car.Transform.Position.X}");

        // S and A are still held down, so the keyboard must take over without a new key press. The
        // car is rolling forward at this point, so S acts as the brake.
        input.DisableOverrideInputs();
        rig.Run(0.5f);
        Assert.True(rig.Car.BrakeInput > 0.9f && rig.Car.SteerInput < -0.5f, "the keyboard has the car again");
    }

    [Fact]
    public void Keyboard_steering_eases_in_and_out_and_only_the_player_car_listens()
    {
        using var rig = new CarRig(overrideInputs: false);
        var keys = rig.Context.Input.State.Keys;
        keys[(int)Key.D] = true;
        rig.Host.Step(6); // 0.12 s: still on its way
        Assert.InRange(rig.Car.CarInput!.PlayerInputs.steerInput, 0.2f, 0.6f);
        // With the 6 frames before, the key has now been held for 0.52 s, enough for full lock;
        // letting go must bring the steering back to zero within 15 frames.
        rig.Host.Step(20);
        Assert.Equal(1f, rig.Car.CarInput.PlayerInputs.steerInput, 3);
        keys[(int)Key.D] = false;
        rig.Host.Step(15);
        Assert.Equal(0f, rig.Car.CarInput.PlayerInputs.steerInput, 3);

        // W is pressed only after the car has stopped being the player's, so its throttle must
        // stay at exactly zero.
        KMTV_SceneManager.DeRegisterPlayerVehicle();
        keys[(int)Key.W] = true;
        rig.Run(0.5f);
        Assert.Equal(0f, rig.Car.ThrottleInput);
    }

    /// <summary>
    /// Names the device action for each theory row. It is public because the public test method
    /// takes it as a parameter.
    /// </summary>
    public enum Pointer { TiltRight, TouchSteerRight, WheelDraggedRight, PadHalfLeft }

    [Theory]
    [InlineData(KMTV_MobileController.Gyro, Pointer.TiltRight, 0.7f, 0.9f)]
    [InlineData(KMTV_MobileController.TouchScreen, Pointer.TouchSteerRight, 0.99f, 1f)]
    [InlineData(KMTV_MobileController.SteeringWheel, Pointer.WheelDraggedRight, 0.6f, 0.9f)]
    [InlineData(KMTV_MobileController.Joystick, Pointer.PadHalfLeft, -0.55f, -0.45f)]
    public void Each_controller_type_steers_from_its_device(KMTV_MobileController type, Pointer action, float min, float max)
    {
        using var rig = new CarRig(overrideInputs: false);
        KMTV_SceneManager.SetMobileController(type);
        var state = rig.Context.Input.State;
        // A fixed size makes the pixel positions below follow from the layout's screen fractions.
        state.ScreenSize = new Vector2(1000f, 800f);
        Vector2 At(Vector2 fraction) => fraction * state.ScreenSize;
        switch (action)
        {
            case Pointer.TiltRight:
                state.MousePosition = At(new Vector2(0.75f, 0.4f)); // (0.25 × 2) / 0.6 = 0.83
                rig.Host.Step(2);
                break;
            case Pointer.TouchSteerRight:
                var a = KMTV_TouchLayout.SteerRight;
                state.MousePosition = At(new Vector2(a.X + a.Width / 2f, a.Y + a.Height / 2f));
                state.MouseButtons[(int)MouseButton.Left] = true;
                // The touch button eases in like a key, so it is held for 40 frames to reach
                // nearly full steering.
                rig.Host.Step(40);
                break;
            case Pointer.WheelDraggedRight:
                // Grab the top of the wheel and drag it round a quarter turn clockwise: 90° of 120°.
                var c = At(KMTV_TouchLayout.WheelCenter);
                // The wheel radius is a fraction of the screen height, so it scales with Y in both
                // directions.
                float radius = KMTV_TouchLayout.WheelRadius * state.ScreenSize.Y;
                state.MousePosition = c + new Vector2(0f, -radius);
                state.MouseButtons[(int)MouseButton.Left] = true;
                // This step registers the grab at the top of the wheel; the angle is measured from
                // there, so the pointer must not move before it. Screen Y grows downwards, which
                // puts the top at -radius.
                rig.Host.Step(1);
                state.MousePosition = c + new Vector2(radius, 0f);
                rig.Host.Step(2);
                // 90 of 120 degrees is 0.75, inside the 0.6 to 0.9 range the row expects for the
                // steering input.
                Assert.Equal(90f, rig.Car.CarInput!.SteeringWheelAngle, 1);
                break;
            case Pointer.PadHalfLeft:
                state.GamepadConnected = true;
                state.PadAxes[(int)GamepadAxis.LeftX] = -0.5f;
                state.PadAxes[(int)GamepadAxis.RightTrigger] = 0.8f;
                rig.Host.Step(2);
                Assert.Equal(0.8f, rig.Car.CarInput!.PlayerInputs.throttleInput, 2);
                break;
        }
        Assert.InRange(rig.Car.CarInput!.PlayerInputs.steerInput, min, max);
    }

    [Fact]
    public void On_screen_pedal_drives_the_car()
    {
        using var rig = new CarRig(overrideInputs: false);
        KMTV_SceneManager.SetMobileController(KMTV_MobileController.TouchScreen);
        var state = rig.Context.Input.State;
        var t = KMTV_TouchLayout.Throttle;
        // Aims at the centre of the pedal, converted from screen fractions to pixels with the
        // rig's current screen size.
        state.MousePosition = new Vector2(t.X + t.Width / 2f, t.Y + t.Height / 2f) * state.ScreenSize;
        state.MouseButtons[(int)MouseButton.Left] = true;
        rig.Run(2f);
        Assert.True(rig.Car.Speed > 15f, $"speed {rig.Car.Speed}");
    }
}
