namespace Sideways.Vehicle.Customization;

/// <summary>
/// Engine upgrade: each level adds 10 % to the whole torque curve (level 5: +50 %), 150 rpm of rev range and quicker
/// gear changes, so even a car that already spins its tyres off the line gains on the way up the gears.
/// </summary>
public sealed class KMTV_VehicleUpgrade_Engine : KMTV_UpgradePart
{
    public const float TorquePerLevel = 0.1f;
    public const float RevsPerLevel = 150f;
    public const float ShiftTimePerLevel = 0.1f;

    private float[] _rpm = [];
    private float[] _torque = [];
    private float _revLimit;
    private float _shiftTime;

    protected override void Remember(KMTV_CarController car)
    {
        var engine = car.Engine;
        if (engine != null)
        {
            _rpm = (float[])engine.TorqueCurveRpm.Clone();
            _torque = (float[])engine.TorqueCurveTorque.Clone();
            _revLimit = engine.RevLimitRpm;
        }
        _shiftTime = car.Gearbox?.ShiftTime ?? 0f;
    }

    protected override void Apply(KMTV_CarController car, int level)
    {
        var engine = car.Engine;
        if (engine != null && _torque.Length > 0)
        {
            float k = 1f + TorquePerLevel * level;
            var scaled = new float[_torque.Length];
            for (int i = 0; i < scaled.Length; i++) scaled[i] = _torque[i] * k;
            engine.SetTorqueCurve(_rpm, scaled);
            engine.RevLimitRpm = _revLimit + RevsPerLevel * level;
        }
        if (car.Gearbox != null) car.Gearbox.ShiftTime = _shiftTime * (1f - ShiftTimePerLevel * level);
    }
}
