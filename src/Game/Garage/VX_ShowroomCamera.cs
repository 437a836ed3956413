using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.UI;

namespace Sideways.Game.Garage;

/// <summary>The garage camera: orbits the displayed car, turning by itself and following the player's drags.</summary>
public sealed class VX_ShowroomCamera : Component
{
    public Transform? target;
    public float distance = 8f;
    public bool orbitingNow = true;
    public float orbitSpeed = 5f;
    public bool smooth = true;
    public float minY = 5f;
    public float maxY = 35f;
    public float dragSpeed = 10f;
    public float orbitX;
    public float orbitY;

    /// <summary>Added to the target's position: the garage lowers it while a panel covers the bottom of the screen, so the car rides higher in the picture.</summary>
    public Vector3 framingOffset;

    public void ToggleAutoRotation(bool state) => orbitingNow = state;

    /// <summary>A drag of (dx, dy) pixels turns the orbit; dragging up lowers the camera.</summary>
    /// <remarks>Pointer deltas grow downwards on the screen; the orbit takes them with y up.</remarks>
    public void OnDrag(PointerEventData pointerData) => Drag(new Vector2(pointerData.Delta.X, -pointerData.Delta.Y));

    /// <summary>Turns the orbit by a drag of <paramref name="delta"/> screen pixels (y up).</summary>
    public void Drag(Vector2 delta)
    {
        orbitX += delta.X * dragSpeed * 0.02f;
        orbitY -= delta.Y * dragSpeed * 0.02f;
    }

    protected override void OnLateUpdate()
    {
        if (target == null || target.SceneObject.IsMissing())
        {
            Log.Warning("garage", "Camera target not found!");
            Enabled = false;
            return;
        }
        if (orbitingNow) orbitX += Clock.DeltaTime * orbitSpeed;
        if (orbitY < -360f) orbitY += 360f;
        if (orbitY > 360f) orbitY -= 360f;
        orbitY = Math.Clamp(orbitY, minY, maxY);

        var rotation = MathUtil.Euler(orbitY, orbitX, 0f);
        var position = target!.Position + framingOffset + Vector3.Transform(new Vector3(0, 0, -distance), rotation);
        if (!smooth)
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
            return;
        }
        float t = Math.Clamp(Clock.UnscaledDeltaTime * 10f, 0f, 1f);
        Transform.Position = Vector3.Lerp(Transform.Position, position, t);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, rotation, t);
    }
}
