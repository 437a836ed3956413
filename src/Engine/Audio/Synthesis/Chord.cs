namespace Sideways.Engine.Audio.Synthesis;

/// <summary>A triad by root pitch class (0 = C) and quality.</summary>
internal readonly record struct Chord(int Root, bool Minor)
{
    public int ThirdClass => (Root + (Minor ? 3 : 4)) % 12;

    public int FifthClass => (Root + 7) % 12;

    public bool Contains(int note)
    {
        int pc = ((note % 12) + 12) % 12;
        return pc == Root || pc == ThirdClass || pc == FifthClass;
    }

    /// <summary>The chord's root as a MIDI note in [<paramref name="low"/>, <paramref name="low"/> + 11].</summary>
    public int RootIn(int low) => low + (((Root - low) % 12) + 12) % 12;

    /// <summary>Root, third, fifth from the root placed at or above <paramref name="low"/>.</summary>
    public int[] Tones(int low)
    {
        int r = RootIn(low);
        return new[] { r, r + (Minor ? 3 : 4), r + 7 };
    }

    /// <summary>The chord tone nearest to <paramref name="note"/> (ties go down).</summary>
    public int Nearest(int note)
    {
        for (int d = 0; d < 12; d++)
        {
            if (Contains(note - d)) return note - d;
            if (Contains(note + d)) return note + d;
        }
        return note;
    }
}
