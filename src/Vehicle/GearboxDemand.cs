namespace Sideways.Vehicle;

/// <summary>What the automatic gearbox looks at in one step.</summary>
internal readonly record struct GearboxDemand(
    float DriverThrottle, float DriverBrake, float Throttle, float ForwardSpeed, float GroundSpeed, float EngineRpm, float RevLimitRpm,
    float WheelRadius, float FinalDrive, bool Grounded, bool ClutchEngaged, bool Sliding);
