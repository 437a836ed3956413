using Sideways.Engine;

namespace Sideways.Game.Ui.Input;

/// <summary>
/// Marks a panel that, while open, has the keyboard focus to itself: the canvas's focus ring moves only between its
/// widgets (a confirmation dialog, the options over the pause card).
/// </summary>
public sealed class FocusScope : Component
{
}
