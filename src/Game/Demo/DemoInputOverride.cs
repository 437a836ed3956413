using Sideways.Engine;
using Sideways.Vehicle;

namespace Sideways.Game.Demo;

/// <summary>
/// Drives the player's car in a wide circle through the input override, until the player takes over with T (and
/// gives it back with T again).
/// </summary>
public sealed class DemoInputOverride : Component
{
    public const Key TakeOverKey = Key.T;

    public float throttle = 0.45f;
    public float steer = 0.35f;
    private readonly KMTV_Inputs _inputs = new();

    public bool Overriding { get; private set; } = true;

    protected override void OnUpdate()
    {
        if (Context.Input.GetKeyDown(TakeOverKey)) Overriding = !Overriding;
        var input = KMTV_SceneManager.Of(Context).ActivePlayerVehicle?.CarInput;
        if (input == null) return;
        if (!Overriding)
        {
            input.DisableOverrideInputs();
            return;
        }
        _inputs.throttleInput = throttle;
        _inputs.steerInput = steer;
        input.OverrideInputs(_inputs);
        input.OverridePlayerInputs = true;
        input.OverrideExternalInputs = true;
    }
}
