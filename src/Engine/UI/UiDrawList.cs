using System.Numerics;

namespace Sideways.Engine.UI;

/// <summary>
/// The ordered draw commands of one canvas (or of the overlay) for one frame, in screen pixels. The array is
/// reused from frame to frame, so building it allocates nothing once it has grown to size.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _commands = new UiDrawCommand[64];
    private Rect _clip;
    private bool _hasClip;
    private readonly Stack<(Rect, bool)> _clipStack = new();

    public int Count { get; private set; }

    public ReadOnlySpan<UiDrawCommand> Commands => new(_commands, 0, Count);

    public ref readonly UiDrawCommand this[int index] => ref _commands[index];

    /// <summary>The clip in force for the next command.</summary>
    public Rect CurrentClip => _clip;
    public bool HasClip => _hasClip;

    public void Clear()
    {
        // Drop references so sprites and strings of removed elements can be collected.
        Array.Clear(_commands, 0, Count);
        Count = 0;
        _hasClip = false;
        _clipStack.Clear();
    }

    internal ref UiDrawCommand Add(UiDrawKind kind)
    {
        if (Count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[Count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }

    /// <summary>Drops the last command (one that turned out to be clipped away).</summary>
    internal void Remove()
    {
        if (Count > 0) _commands[--Count] = default;
    }

    /// <summary>Clips what follows to <paramref name="screenRect"/> (intersected with the current clip).</summary>
    public void PushClip(Rect screenRect)
    {
        _clipStack.Push((_clip, _hasClip));
        _clip = _hasClip ? Rect.Intersect(_clip, screenRect) : screenRect;
        _hasClip = true;
        ref var c = ref Add(UiDrawKind.PushClip);
        c.Clip = _clip;
        c.HasClip = true;
    }

    public void PopClip()
    {
        if (_clipStack.Count == 0) return;
        (_clip, _hasClip) = _clipStack.Pop();
        ref var c = ref Add(UiDrawKind.PopClip);
        c.Clip = _clip;
        c.HasClip = _hasClip;
    }

    /// <summary>True when a screen rectangle is entirely outside the current clip (nothing to draw).</summary>
    internal bool IsClippedAway(Rect screen) => _hasClip && !_clip.Overlaps(screen);

    /// <summary>Places a command over a local rectangle of an element (y-up units) through its screen matrix.</summary>
    internal static void Place(ref UiDrawCommand c, in ElementFrame f, Rect local)
    {
        var m = f.ToScreen;
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var origin = new Vector2(m.M31, m.M32);
        c.Origin = origin;
        float rot = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        c.Rotation = MathF.Abs(rot) < 1e-3f ? 0f : rot;
        c.Rect = new Rect(origin.X + local.X * sx, origin.Y - local.YMax * sy, local.Width * sx, local.Height * sy);
    }

    /// <summary>Screen bounds of a placed command (rotation ignored when 0; otherwise the rotated box's bounds).</summary>
    internal static Rect Bounds(in UiDrawCommand c)
    {
        if (c.Rotation == 0) return c.Rect;
        float r = MathF.Max(c.Rect.Width, c.Rect.Height) + Vector2.Distance(c.Origin, c.Rect.Center);
        return new Rect(c.Origin.X - r, c.Origin.Y - r, 2 * r, 2 * r);
    }

    /// <summary>Adds a filled (and optionally outlined) rounded rectangle over a local rectangle.</summary>
    internal void AddRect(in ElementFrame f, Rect local, Color color, float radius, float outline, Color outlineColor)
    {
        if (color.a <= 0 && (outline <= 0 || outlineColor.a <= 0)) return;
        ref var c = ref Add(UiDrawKind.Rect);
        Place(ref c, f, local);
        if (IsClippedAway(Bounds(c))) { Remove(); return; }
        float s = f.PixelScaleY;
        c.Color = color;
        c.CornerRadius = radius * s;
        c.OutlineWidth = outline * s;
        c.OutlineColor = outlineColor;
    }
}
