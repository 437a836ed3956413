namespace Sideways.Engine.Audio;

/// <summary>
/// A sound made while it plays instead of read from a clip (an engine that follows its rpm, tyres that follow their
/// slip). A voice with a generator calls it once per mix block on the mixing thread; its parameters may be set from
/// the game thread at any time.
/// </summary>
public interface IAudioGenerator
{
    /// <summary>
    /// Adds the next <c>mono.Length</c> frames into <paramref name="mono"/> at <paramref name="sampleRate"/>. The
    /// playback rate (the voice's pitch with Doppler) goes from <paramref name="rateFrom"/> to <paramref name="rateTo"/>
    /// over the block. Must not allocate.
    /// </summary>
    void Generate(Span<float> mono, int sampleRate, float rateFrom, float rateTo);
}
