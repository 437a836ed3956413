using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Ui.Input;

namespace Sideways.Game.Tests.Ui;

/// <summary>A player with only a keyboard: taps keys and follows the focus ring to a widget by arrows.</summary>
internal sealed class KeyWalk(HeadlessHost host)
{
    public InputState State => host.Context.Input.State;

    public void Tap(Key key)
    {
        State.Keys[(int)key] = true;
        host.Step();
        State.Keys[(int)key] = false;
        host.Step();
    }

    /// <summary>The widget that has the focus on any canvas, or null.</summary>
    public Selectable? Focused
    {
        get
        {
            foreach (var nav in host.Context.Registry<MenuFocusNavigator>())
                if (nav.Focused != null && nav.IsActiveAndEnabled) return nav.Focused;
            return null;
        }
    }

    /// <summary>Taps arrows towards the widget named <paramref name="name"/> until it has the focus; fails if it cannot be reached.</summary>
    public void FocusOn(string name)
    {
        if (Focused == null) Tap(Key.Down);
        // A widget met again means the longer way leads round in a circle (a wide row beside a grid of narrow ones):
        // from there the other way goes first.
        var seen = new HashSet<Selectable>();
        for (int i = 0; i < 40; i++)
        {
            var focused = Focused;
            Assert.True(focused != null, $"nothing has the focus on the way to {name}");
            if (focused!.SceneObject.Name == name) return;
            var target = Find(name);
            var d = Centre(target) - Centre(focused);
            // The longer way first; when that does not move the ring, the other way.
            Key primary = MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X > 0 ? Key.Right : Key.Left) : (d.Y > 0 ? Key.Up : Key.Down);
            Key secondary = MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.Y > 0 ? Key.Up : Key.Down) : (d.X > 0 ? Key.Right : Key.Left);
            if (!seen.Add(focused)) (primary, secondary) = (secondary, primary);
            Tap(primary);
            if (ReferenceEquals(Focused, focused) && MathF.Min(MathF.Abs(d.X), MathF.Abs(d.Y)) > 1f) Tap(secondary);
        }
        Assert.Fail($"{name} cannot be reached by the arrows (the ring sits on {Focused?.SceneObject.Name})");
    }

    /// <summary>Focuses the named widget with arrows and presses Enter.</summary>
    public void Press(string name)
    {
        FocusOn(name);
        Tap(Key.Enter);
    }

    private Selectable Find(string name)
    {
        foreach (var nav in host.Context.Registry<MenuFocusNavigator>())
            foreach (var s in nav.SceneObject.GetComponentsInChildren<Selectable>())
                if (s.SceneObject.Name == name && s.SceneObject.ActiveInHierarchy) return s;
        throw new InvalidOperationException($"no open widget named {name}");
    }

    private static Vector2 Centre(Selectable s)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        s.SceneObject.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        return (corners[0] + corners[2]) * 0.5f;
    }
}
