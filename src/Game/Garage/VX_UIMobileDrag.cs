using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Garage;

/// <summary>Turns a UI element into a drag area for the garage's showroom camera.</summary>
public sealed class VX_UIMobileDrag : Component, IDragHandler, IInitializePotentialDragHandler
{
    public VX_ShowroomCamera? showroomCamera;

    protected override void OnCreated() => showroomCamera = Context.FindFirst<VX_ShowroomCamera>();

    // The showroom turns from the first pixel of a drag.
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (showroomCamera.IsMissing()) showroomCamera = Context.FindFirst<VX_ShowroomCamera>();
        showroomCamera?.OnDrag(eventData);
    }
}
