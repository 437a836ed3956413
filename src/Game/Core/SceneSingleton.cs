using Sideways.Engine;

namespace Sideways.Game.Core;

/// <summary>
/// The accessor behind scene controllers' <c>Instance</c>: the cached component while its object lives, else the
/// first active one of the class in the loaded scenes. The cache belongs to the running game, and a scene reload
/// (which destroys the old controller) makes the next access find the new one.
/// </summary>
public static class SceneSingleton
{
    public static T? Get<T>() where T : Component
    {
        var context = GameContext.CurrentOrNull;
        return context == null ? null : Get<T>(context);
    }

    public static T? Get<T>(GameContext context) where T : Component
    {
        var cache = context.GetService<Cache<T>>();
        if (cache == null)
        {
            cache = new Cache<T>();
            context.SetService(cache);
        }
        if (cache.Value != null && !cache.Value.IsDestroyed && !cache.Value.SceneObject.IsDestroyed) return cache.Value;
        cache.Value = context.FindFirst<T>();
        return cache.Value;
    }

    private sealed class Cache<T> where T : Component
    {
        public T? Value;
    }
}
