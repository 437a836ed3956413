namespace Sideways.Engine.UI;

/// <summary>Direction in which a grid fills cells first.</summary>
public enum GridAxis { Horizontal, Vertical }
