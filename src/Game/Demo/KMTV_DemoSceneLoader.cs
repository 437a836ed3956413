using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Game.Ui;

namespace Sideways.Game.Demo;

/// <summary>Opens a demo scene by its build-list path (or name); an empty path opens nothing.</summary>
public static class KMTV_DemoSceneLoader
{
    public const string NotShippedText = "This demo is not part of this build.";

    /// <summary>Whether <paramref name="path"/> names a scene of the build list.</summary>
    public static bool CanOpen(GameContext context, string? path) =>
        !string.IsNullOrEmpty(path) && context.Scenes.FindEntry(path) != null;

    /// <summary>Loads the scene at the end of the frame; false (with a message) when there is none to load.</summary>
    public static bool Open(GameContext context, string? path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        if (!CanOpen(context, path))
        {
            Log.Warning("demo", $"The demo scene '{path}' is not in the build list.");
            VX_UIInformer.Of(context)?.Info(NotShippedText);
            return false;
        }
        context.Scenes.LoadScene(path);
        return true;
    }
}
