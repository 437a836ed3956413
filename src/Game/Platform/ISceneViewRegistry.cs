using Sideways.Engine;

namespace Sideways.Game.Platform;

/// <summary>A session that gives objects placed in a scene their network view (the same id on every client).</summary>
public interface ISceneViewRegistry
{
    void RegisterSceneView(SceneObject obj, int viewId);
}
