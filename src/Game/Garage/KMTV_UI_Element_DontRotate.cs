using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Garage;

/// <summary>Keeps a UI element upright whatever its parents do.</summary>
public sealed class KMTV_UI_Element_DontRotate : Component
{
    protected override void OnUpdate() => Transform.Rotation = Quaternion.Identity;
}
