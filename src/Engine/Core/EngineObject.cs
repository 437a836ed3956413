namespace Sideways.Engine;

/// <summary>Something the engine can destroy: a scene object or a component.</summary>
public interface IEngineObject
{
    /// <summary>True from the moment it was destroyed (destruction itself completes at the end of the frame).</summary>
    bool IsDestroyed { get; }
}

public static class EngineObjectExtensions
{
    /// <summary>The "missing" test: true for a null reference and for a destroyed object alike.</summary>
    public static bool IsMissing(this IEngineObject? obj) => obj is null || obj.IsDestroyed;

    /// <summary>Opposite of <see cref="IsMissing"/>.</summary>
    public static bool IsAlive(this IEngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
