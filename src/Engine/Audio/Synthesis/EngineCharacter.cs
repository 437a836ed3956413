namespace Sideways.Engine.Audio.Synthesis;

/// <summary>
/// What an engine sounds like, independent of how fast it turns: cylinder count, how evenly the cylinders fire,
/// the exhaust's resonances (fixed in hertz, so the tone keeps its colour from idle to the limiter), and how much
/// rasp and induction roar the throttle brings. <see cref="EngineGenerator"/> plays it.
/// </summary>
public sealed class EngineCharacter
{
    /// <summary>An exhaust resonance: centre in Hz, ring time in seconds, level.</summary>
    public readonly record struct Formant(float Hz, float Decay, float Level);

    public required string Name { get; init; }

    /// <summary>Cylinders of a four-stroke: the engine fires rpm × cylinders / 120 times a second.</summary>
    public required int Cylinders { get; init; }

    /// <summary>Relative strength of each cylinder's pulse in firing order (uneven values give the lope).</summary>
    public required float[] CylinderLevels { get; init; }

    /// <summary>Timing of each cylinder's pulse, as a fraction of the firing interval (cross-plane burble).</summary>
    public float[] CylinderOffsets { get; init; } = [];

    public required Formant[] Formants { get; init; }

    /// <summary>Combustion noise per pulse at full load.</summary>
    public float Rasp { get; init; } = 0.25f;

    /// <summary>Induction roar (band-passed noise rising with rpm and load).</summary>
    public float Intake { get; init; } = 0.04f;

    /// <summary>Centre of the induction roar in Hz.</summary>
    public float IntakeHz { get; init; } = 1400f;

    /// <summary>Brightness of the pulses: cut-off of their tone filter off and on the throttle, Hz.</summary>
    public float DarkHz { get; init; } = 700f;

    public float BrightHz { get; init; } = 4500f;

    /// <summary>Output trim, so every engine plays at about the same loudness at the same volume.</summary>
    public float Gain { get; init; } = 1f;

    /// <summary>A small three-cylinder: buzzy and light.</summary>
    public static EngineCharacter Triple { get; } = new()
    {
        Name = "Triple",
        Cylinders = 3,
        CylinderLevels = [1f, 0.84f, 0.93f],
        CylinderOffsets = [0f, 0.03f, -0.02f],
        Formants = [new(150, 0.012f, 1f), new(430, 0.006f, 0.75f), new(1150, 0.0028f, 0.45f), new(2700, 0.0014f, 0.2f)],
        Rasp = 0.3f,
        Intake = 0.05f,
        IntakeHz = 1800f,
        DarkHz = 900f,
        BrightHz = 5000f,
        Gain = 1f,
    };

    /// <summary>A rev-happy four: hard-edged, with a rasp that opens up towards the top.</summary>
    public static EngineCharacter Four { get; } = new()
    {
        Name = "Four",
        Cylinders = 4,
        CylinderLevels = [1f, 0.9f, 0.96f, 0.87f],
        CylinderOffsets = [0f, 0.015f, -0.01f, 0.02f],
        Formants = [new(170, 0.01f, 1f), new(540, 0.006f, 0.8f), new(1500, 0.003f, 0.5f), new(3300, 0.0012f, 0.25f)],
        Rasp = 0.4f,
        Intake = 0.06f,
        IntakeHz = 2100f,
        DarkHz = 850f,
        BrightHz = 6000f,
        Gain = 1f,
    };

    /// <summary>A straight six: smooth and round.</summary>
    public static EngineCharacter Six { get; } = new()
    {
        Name = "Six",
        Cylinders = 6,
        CylinderLevels = [1f, 0.95f, 0.98f, 0.93f, 0.99f, 0.94f],
        Formants = [new(115, 0.012f, 1f), new(340, 0.0025f, 0.65f), new(920, 0.0018f, 0.42f), new(2200, 0.0014f, 0.16f)],
        Rasp = 0.2f,
        Intake = 0.045f,
        IntakeHz = 1500f,
        DarkHz = 650f,
        BrightHz = 4200f,
        Gain = 1f,
    };

    /// <summary>A cross-plane V8: deep, with the uneven burble of two banks firing out of step.</summary>
    public static EngineCharacter V8 { get; } = new()
    {
        Name = "V8",
        Cylinders = 8,
        CylinderLevels = [1f, 0.7f, 0.94f, 0.78f, 0.98f, 0.68f, 0.9f, 0.8f],
        CylinderOffsets = [0f, 0.09f, -0.06f, 0.05f, 0.02f, 0.1f, -0.07f, 0.04f],
        Formants = [new(78, 0.016f, 1f), new(235, 0.006f, 0.75f), new(640, 0.003f, 0.45f), new(1550, 0.0015f, 0.18f)],
        Rasp = 0.3f,
        Intake = 0.04f,
        IntakeHz = 1100f,
        DarkHz = 500f,
        BrightHz = 3500f,
        Gain = 1f,
    };

    /// <summary>Every built-in character.</summary>
    public static IReadOnlyList<EngineCharacter> All { get; } = [Triple, Four, Six, V8];
}
