using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Ui;

/// <summary>
/// Shrinks a block laid out for the wide reference screen so it fits its parent on a narrower one (a 4:3 screen):
/// the block keeps its own layout, only smaller; it never grows past its own size.
/// </summary>
public sealed class ScaleToFit : Component
{
    private RectTransform? _self, _parent;
    private float _scale = 1f;

    /// <summary>The scale applied now (1 when the block fits).</summary>
    public float Scale => _scale;

    protected override void OnLateUpdate()
    {
        _self ??= GetComponent<RectTransform>();
        _parent ??= Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        if (_self == null || _parent == null) return;
        var own = _self.SizeDelta;
        var room = _parent.Size;
        if (own.X <= 0f || own.Y <= 0f || room.X <= 0f || room.Y <= 0f) return;
        float scale = MathF.Min(1f, MathF.Min(room.X / own.X, room.Y / own.Y));
        if (MathF.Abs(scale - _scale) < 1e-4f) return;
        _scale = scale;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
