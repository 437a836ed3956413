using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.Physics;

namespace Sideways.Game.Demo;

/// <summary>
/// A first-person walker on a capsule controller: WASD / arrows / left stick walk, left Shift runs, the mouse turns
/// the body and tilts the head camera (the child "Camera"). The pointer is locked to the window while it walks.
/// </summary>
public sealed class CharacterControl : Component
{
    public const float RunFactor = 1.4f;
    public const float PitchLimit = 70f;

    /// <summary>Walking speed, m/s.</summary>
    public float speed = 6f;

    // Accumulated pitch, positive looking down; deliberately not limited, only what the camera shows is.
    private float xRotation;
    private Transform? cam;
    private CharacterController? charController;

    // Locking the pointer re-centres it, which the backend reports as one big movement; the look skips it.
    private int _settleFrames;

    internal float XRotation => xRotation;

    protected override void OnStart()
    {
        charController = GetComponent<CharacterController>();
        if (charController == null)
        {
            Log.Error("demo", $"'{SceneObject.Name}' has no character controller to walk with. Disabling it.");
            Enabled = false;
            return;
        }
        LockPointer();
        cam = FindDirectChild("Camera");
    }

    protected override void OnEnabled()
    {
        if (charController != null) LockPointer();
    }

    private void LockPointer()
    {
        if (!Context.Input.State.CursorLocked) _settleFrames = 2;
        Context.Input.State.CursorLocked = true;
    }

    protected override void OnDisabled() => Context.Input.State.CursorLocked = false;

    protected override void OnUpdate()
    {
        var input = Context.Input;
        float x = input.GetAxisRaw("Mouse X");
        float y = input.GetAxisRaw("Mouse Y");
        if (_settleFrames > 0) { _settleFrames--; x = y = 0f; }
        xRotation -= y;
        if (cam != null) cam.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Math.Clamp(xRotation, -PitchLimit, PitchLimit) * MathUtil.Deg2Rad);
        Transform.Rotate(new Vector3(0f, x, 0f));

        float h = input.GetAxis("Horizontal");
        float v = input.GetAxis("Vertical");
        var direction = Transform.Right * h + Transform.Forward * v;
        if (direction.LengthSquared() > 1f) direction = Vector3.Normalize(direction);
        float pace = input.GetKey(Key.LeftShift) ? speed * RunFactor : speed;
        charController?.SimpleMove(direction * pace);
    }

    private Transform? FindDirectChild(string name)
    {
        foreach (var child in Transform.Children)
            if (child.SceneObject.Name == name) return child;
        return null;
    }
}
