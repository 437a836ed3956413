namespace Sideways.Engine.Physics;

/// <summary>Where a <see cref="CharacterController.Move"/> touched something.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,

    /// <summary>Hit a wall (or a slope too steep to walk).</summary>
    Sides = 1,

    /// <summary>Hit a ceiling.</summary>
    Above = 2,

    /// <summary>Stands on walkable ground.</summary>
    Below = 4,
}
