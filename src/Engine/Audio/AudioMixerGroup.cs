namespace Sideways.Engine.Audio;

/// <summary>
/// A bus that voices route into. Its volume multiplies with every ancestor's, so turning Master down lowers
/// Music, Effects and UI too.
/// </summary>
public sealed class AudioMixerGroup
{
    private float _volume = 1f;

    /// <summary>Creates a group; the parent is fixed for life, which rules out cycles.</summary>
    public AudioMixerGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Parent = parent;
    }

    public string Name { get; }

    /// <summary>The group this one feeds into, or null for a root.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>Linear gain of this group alone, 0 or more (values above 1 amplify).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 4f) : 0f;
    }

    /// <summary>Silences the group (and everything under it) without losing its volume.</summary>
    public bool Mute { get; set; }

    /// <summary>Product of the volumes along the path to the root; 0 if any of them is muted.</summary>
    public float EffectiveVolume
    {
        get
        {
            float v = 1f;
            for (var g = this; g != null; g = g.Parent)
            {
                if (g.Mute) return 0f;
                v *= g._volume;
            }
            return v;
        }
    }

    public override string ToString() => Parent == null ? Name : $"{Parent}/{Name}";
}
