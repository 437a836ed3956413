using Sideways.Engine;

namespace Sideways.Game.Rewards;

/// <summary>One prize on a wheel disc: the stop angle it sits under, its label and its colour.</summary>
/// <param name="StopAngle">Degrees from the pointer, in the direction the wheel turns when it lands (see <see cref="WheelDisc"/>).</param>
public readonly record struct WheelSlice(float StopAngle, string Label, Color Color);
