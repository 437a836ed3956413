using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Game.Garage;

/// <summary>Copies the field of view of this object's animated camera to a camera at or below this object.</summary>
public sealed class VX_SetFOVFromAnim : Component
{
    private Camera? animCamera;
    public Camera? targetCamera;

    protected override void OnEnabled() => animCamera = GetComponent<Camera>();

    protected override void OnUpdate()
    {
        if (animCamera.IsMissing() || targetCamera.IsMissing()) return;
        if (!targetCamera!.Transform.IsChildOf(Transform)) return;
        targetCamera.FieldOfView = animCamera!.FieldOfView;
    }
}
