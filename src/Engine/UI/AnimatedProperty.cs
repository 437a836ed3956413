namespace Sideways.Engine.UI;

/// <summary>What an <see cref="AnimationTrack"/> drives on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>The transform's local position x, y: an offset in canvas units on top of the layout (slide-ins, shakes).</summary>
    PositionOffset,
    /// <summary>The rectangle's anchored position (x, y).</summary>
    AnchoredPosition,
    /// <summary>The rectangle's size delta (x, y).</summary>
    SizeDelta,
    /// <summary>The transform's local scale x, y around the pivot (a single-number key scales both).</summary>
    Scale,
    /// <summary>Rotation about z in degrees (counter-clockwise on screen).</summary>
    Rotation,
    /// <summary>The canvas group's alpha on the target, or the graphic colour's alpha when it has no group.</summary>
    Alpha,
    /// <summary>The graphic's colour (r, g, b, a).</summary>
    Color,
}
