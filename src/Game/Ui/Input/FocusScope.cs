using Sideways.Engine;

namespace Sideways.Game.Ui.Input;

/// <summary>
/// Marks a panel that, while open, has the keyboard focus to itself: the canvas's focus ring moves only between its
/// widgets (a confirmation dialog, the options over the pause card).
/// </summary>
public sealed class FocusScope : Component
{
    protected override void OnEnabled() => Context.Registry<FocusScope>().Add(this);

    protected override void OnDisabled() => Context.Registry<FocusScope>().Remove(this);

    /// <summary>True when an open scope other than one holding <paramref name="t"/> has the keys (a key helper behind it must not answer).</summary>
    public static bool Excludes(GameContext context, Transform t)
    {
        var open = context.Registry<FocusScope>();
        if (open.Count == 0) return false;
        foreach (var scope in open)
            if (t.IsChildOf(scope.Transform)) return false;
        return true;
    }
}
