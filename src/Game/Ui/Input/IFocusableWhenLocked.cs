namespace Sideways.Game.Ui.Input;

/// <summary>
/// Marks a button that keeps the keyboard focus while it is not interactable: a locked shop item, which can still be
/// bought from the keyboard.
/// </summary>
public interface IFocusableWhenLocked;
