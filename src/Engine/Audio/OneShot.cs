namespace Sideways.Engine.Audio;

/// <summary>A clip fired over a voice: shares the voice's gain, pan, pitch and filters, keeps its own position.</summary>
internal sealed class OneShot
{
    public AudioClip Clip = null!;
    public double Position;
    public float VolumeScale;
    public OneShot? Next;
}
