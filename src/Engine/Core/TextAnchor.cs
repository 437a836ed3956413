namespace Sideways.Engine;

/// <summary>Where text sits: inside its rectangle (UI, layout groups) or around its position (3D text), nine ways.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
