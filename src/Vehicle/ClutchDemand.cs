namespace Sideways.Vehicle;

/// <summary>What the automatic clutch looks at in one step.</summary>
internal readonly record struct ClutchDemand(
    bool Disconnect, float DriverClutch, float Throttle, float EngineRpm, float ShaftRpm, float IdleRpm);
