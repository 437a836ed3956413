using System.Numerics;

namespace Sideways.Engine.UI;

/// <summary>A graphic the pointer can hit, with where it was drawn in the last canvas walk.</summary>
internal struct RaycastEntry
{
    public Graphic Graphic;
    public Matrix3x2 ToScreen;
    public Rect Local;
    public Rect Clip;
    public bool HasClip;
}
