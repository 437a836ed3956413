namespace Sideways.Vehicle;

/// <summary>Control schemes besides the keyboard, which always works. The numbers are stored in the preferences.</summary>
public enum KMTV_MobileController
{
    /// <summary>On-screen buttons pressed with the mouse.</summary>
    TouchScreen = 0,

    /// <summary>"Tilt": steering follows the pointer's horizontal position.</summary>
    Gyro = 1,

    /// <summary>A steering wheel: a real one through a gamepad axis, or an on-screen wheel dragged with the mouse.</summary>
    SteeringWheel = 2,

    /// <summary>A gamepad's sticks and triggers.</summary>
    Joystick = 3,
}
