using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Physics;
using Sideways.Vehicle;

namespace Sideways.Vehicle.Tests;

/// <summary>A headless game with a flat lot and one car, stepped one physics step per frame.</summary>
internal sealed class CarRig : IDisposable
{
    public const float Step = 0.02f;
    private readonly KMTV_Inputs _record = new();

    /// <param name="groundTilt">Tilts the lot about the origin (a slope); the car starts on it, laid into it.</param>
    public CarRig(string template = KMTV_CarTemplates.Falcon, bool overrideInputs = true, float groundSize = 12000f,
        Quaternion? groundTilt = null)
    {
        Host = new HeadlessHost(frameTime: Step);
        var ground = new SceneObject("Ground");
        ground.Transform.Rotation = groundTilt ?? Quaternion.Identity;
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(groundSize, 1f, groundSize);
        box.Center = new Vector3(0f, -0.5f, 0f);
        KMTV_CarTemplates.Register(Context.Resources);
        Car = KMTV_SceneManager.SpawnVehicle("Player Cars/" + template, Vector3.Zero, groundTilt ?? Quaternion.Identity, true, true, true)!;
        if (overrideInputs)
        {
            Car.CarInput!.OverridePlayerInputs = true;
            Car.CarInput.OverrideExternalInputs = true;
        }
    }

    public HeadlessHost Host { get; }
    public GameContext Context => Host.Context;
    public KMTV_CarController Car { get; }
    public Rigidbody Body => Car.Rigidbody!;
    public float Time { get; private set; }

    /// <summary>Hands the car one set of inputs through the override record (kept until changed).</summary>
    public void Drive(float throttle, float brake = 0f, float steer = 0f, float handbrake = 0f)
    {
        _record.throttleInput = throttle;
        _record.brakeInput = brake;
        _record.steerInput = steer;
        _record.handbrakeInput = handbrake;
        Car.CarInput!.OverrideInputs(_record);
    }

    public void Run(float seconds) => Steps((int)MathF.Round(seconds / Step));

    public void Steps(int n)
    {
        Host.Step(n);
        Time += n * Step;
    }

    /// <summary>The larger smoothed sideways slip of the two rear wheels, radians (absolute).</summary>
    public float RearSlip =>
        MathF.Max(MathF.Abs(Car.RearAxle!.LeftWheel!.SidewaysSlip), MathF.Abs(Car.RearAxle.RightWheel!.SidewaysSlip));

    public void Dispose() => Host.Dispose();
}
