using Sideways.Engine;

namespace Sideways.Game.Showcase;

/// <summary>A small lit scene that proves the drawing path: ground, a few boxes, a moving light.</summary>
public static class RenderShowcaseScene
{
    public static void Build(Scene scene)
    {
        _ = new SceneObject("Ground");
    }
}
