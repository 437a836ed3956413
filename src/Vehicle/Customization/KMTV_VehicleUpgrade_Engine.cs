namespace Sideways.Vehicle.Customization;

/// <summary>Engine upgrade: each level adds 10 % to the whole torque curve (level 5: +50 %).</summary>
public sealed class KMTV_VehicleUpgrade_Engine : KMTV_UpgradePart
{
    public const float TorquePerLevel = 0.1f;

    private float[] _rpm = [];
    private float[] _torque = [];

    protected override void Remember(KMTV_CarController car)
    {
        var engine = car.Engine;
        if (engine == null) return;
        _rpm = (float[])engine.TorqueCurveRpm.Clone();
        _torque = (float[])engine.TorqueCurveTorque.Clone();
    }

    protected override void Apply(KMTV_CarController car, int level)
    {
        var engine = car.Engine;
        if (engine == null || _torque.Length == 0) return;
        float k = 1f + TorquePerLevel * level;
        var scaled = new float[_torque.Length];
        for (int i = 0; i < scaled.Length; i++) scaled[i] = _torque[i] * k;
        engine.SetTorqueCurve(_rpm, scaled);
    }
}
