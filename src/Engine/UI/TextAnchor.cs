namespace Sideways.Engine.UI;

/// <summary>Where text (or the children of a layout group) sits inside its rectangle, nine ways.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
