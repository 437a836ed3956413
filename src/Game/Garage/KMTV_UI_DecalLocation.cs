using Sideways.Engine;

namespace Sideways.Game.Garage;

/// <summary>A location button of the decal panel: every decal button under <see cref="decalButtons"/> now lays at its location.</summary>
public sealed class KMTV_UI_DecalLocation : Component
{
    public int location;
    public Transform? decalButtons;

    public void OnClick()
    {
        if (decalButtons == null || decalButtons.SceneObject.IsMissing()) return;
        foreach (var decal in decalButtons!.SceneObject.GetComponentsInChildren<KMTV_UI_Decal>(true)) decal.location = location;
    }
}
