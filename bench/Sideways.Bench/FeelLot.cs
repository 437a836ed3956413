/*
 * Sets up a headless world with a ground box and one spawned car, and disposes the host with
 * itself. A test steers the car either by setting Keys or by calling Drive, then advances time
 * with Run or by stepping Host.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Physics;
using Sideways.Vehicle;

/// <summary>A flat (or tilted) lot with one car of a template, stepped one 0.02 s physics step per frame.</summary>
internal sealed class FeelLot : IDisposable
{
    public const float Step = 0.02f;
    /// <summary>
    /// One record serves every Drive call, so calling it each step allocates no new one.
    /// </summary>
    private readonly KMTV_Inputs _record = new();

    public FeelLot(string template, Quaternion? tilt = null, float size = 3000f)
    {
        Host = new HeadlessHost(frameTime: Step);
        Host.Context.MakeCurrent();
        var ground = new SceneObject("Ground");
        ground.Transform.Rotation = tilt ?? Quaternion.Identity;
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        // Half the box's height below the origin, so its top face passes through the origin and a
        // tilted car spawned there sits on the tilted surface.
        box.Center = new Vector3(0f, -0.5f, 0f);
        // Must come before the spawn, which looks the template up by its path.
        KMTV_CarTemplates.Register(Host.Context.Resources);
        Car = KMTV_SceneManager.SpawnVehicle("Player Cars/" + template, Vector3.Zero, tilt ?? Quaternion.Identity, true, true, true)!;
    }

    public HeadlessHost Host { get; }
    public KMTV_CarController Car { get; }
    public Rigidbody Body => Car.Rigidbody!;
    public bool[] Keys => Host.Context.Input.State.Keys;

    /// <summary>Drives through the car's input record instead of the keyboard (analogue inputs, like a pad).</summary>
    public void Drive(float throttle, float brake = 0f, float steer = 0f, float handbrake = 0f)
    {
        // Both override flags stay set after the call; nothing here hands control back to the
        // keys.
        var input = Car.CarInput!;
        input.OverridePlayerInputs = true;
        input.OverrideExternalInputs = true;
        _record.throttleInput = throttle;
        _record.brakeInput = brake;
        _record.steerInput = steer;
        _record.handbrakeInput = handbrake;
        input.OverrideInputs(_record);
    }

    /// <summary>
    /// Rounded, since a quotient just under a whole number would lose a step if cut off: 0.3 s
    /// gives 15 steps.
    /// </summary>
    public void Run(float seconds) => Host.Step((int)MathF.Round(seconds / Step));

    public void Dispose() => Host.Dispose();
}
