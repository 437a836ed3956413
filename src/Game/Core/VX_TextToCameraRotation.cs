using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Game.Core;

/// <summary>Keeps a world-space text (a sign, a tag) turned the way the main camera looks.</summary>
public sealed class VX_TextToCameraRotation : Component
{
    protected override void OnUpdate()
    {
        var camera = Camera.MainOf(Context);
        if (camera != null) Transform.Rotation = camera.Transform.Rotation;
    }
}
