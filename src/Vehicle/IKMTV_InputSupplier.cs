namespace Sideways.Vehicle;

/// <summary>
/// An external source of driver inputs for a car (an on-screen control drawn by the game's UI, an AI driver):
/// register it with <see cref="KMTV_CarInput.AddSupplier"/>. Ignored while the car's
/// <see cref="KMTV_CarInput.OverrideExternalInputs"/> is on.
/// </summary>
public interface IKMTV_InputSupplier
{
    /// <summary>Writes this source's inputs into <paramref name="inputs"/> (cleared before); false when it has none now.</summary>
    bool TryGetInputs(KMTV_Inputs inputs);
}
