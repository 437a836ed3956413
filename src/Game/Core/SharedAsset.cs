using Sideways.Engine;
using Sideways.Engine.Logging;

namespace Sideways.Game.Core;

/// <summary>
/// The accessor behind the shared data assets' <c>Instance</c>: the asset whose resource path is the class name,
/// loaded once per running game (the resource store keeps it). A missing or broken file is not read again until it
/// changes, so asking every frame is cheap.
/// </summary>
public static class SharedAsset
{
    /// <summary>The running game's asset of type <typeparamref name="T"/>, or null when there is none.</summary>
    public static T? Get<T>() where T : class
    {
        var context = GameContext.CurrentOrNull;
        return context == null ? null : Get<T>(context);
    }

    public static T? Get<T>(GameContext context) where T : class => context.Resources.Load<T>(typeof(T).Name);

    /// <summary>
    /// The asset, or a default-valued one (with one logged error per game) when the content is missing, so that a
    /// broken install degrades to default tuning instead of failing in every frame.
    /// </summary>
    public static T GetOrDefault<T>(GameContext context) where T : class, new()
    {
        var asset = Get<T>(context);
        if (asset != null) return asset;
        var fallback = context.GetService<Fallback<T>>();
        if (fallback == null)
        {
            // Declared built-ins were named with the file's own line already.
            if (!context.Resources.HasBuiltIn(typeof(T).Name))
                Log.Error("resources", $"The data asset '{typeof(T).Name}' is missing or broken in {context.Resources.ContentRoot}; using the built-in values.");
            fallback = new Fallback<T>(new T());
            context.SetService(fallback);
        }
        return fallback.Value;
    }

    /// <summary>Declares the assets the game has built-in values for (see <see cref="ResourceStore.DeclareBuiltIn"/>).</summary>
    public static void DeclareBuiltIns(GameContext context)
    {
        context.Resources.DeclareBuiltIn(nameof(VX_Settings));
        context.Resources.DeclareBuiltIn(nameof(VX_PlayerCars));
    }

    private sealed class Fallback<T>(T value) where T : class
    {
        public T Value { get; } = value;
    }
}
