using Sideways.Engine.Audio;

namespace Sideways.Engine.Tests.Audio;

/// <summary>Test clips and measurements on rendered interleaved stereo.</summary>
internal static class Signals
{
    public const int Rate = AudioMixer.DefaultSampleRate;

    public static AudioClip Sine(double hz, double seconds, float amplitude = 0.5f, int rate = Rate)
    {
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * (float)Math.Sin(2 * Math.PI * hz * i / rate);
        return AudioClip.Create($"sine{hz}", s, 1, rate);
    }

    public static AudioClip Constant(float value, double seconds, int rate = Rate)
    {
        var s = new float[(int)(seconds * rate)];
        Array.Fill(s, value);
        return AudioClip.Create($"dc{value}", s, 1, rate);
    }

    /// <summary>Sample i holds i * step, so the output tells which frame of the clip was played.</summary>
    public static AudioClip Ramp(int frames, float step = 1e-4f)
    {
        var s = new float[frames];
        for (int i = 0; i < s.Length; i++) s[i] = i * step;
        return AudioClip.Create("ramp", s, 1, Rate);
    }

    public static float Peak(float[] stereo, int channel, int fromFrame = 0, int toFrame = int.MaxValue)
    {
        float p = 0f;
        int end = Math.Min(toFrame, stereo.Length / 2);
        for (int f = fromFrame; f < end; f++) p = Math.Max(p, Math.Abs(stereo[f * 2 + channel]));
        return p;
    }

    /// <summary>Largest change between neighbouring samples of either channel.</summary>
    public static float MaxStep(float[] stereo, int fromFrame = 1)
    {
        float m = 0f;
        for (int f = Math.Max(1, fromFrame); f < stereo.Length / 2; f++)
        {
            m = Math.Max(m, Math.Abs(stereo[f * 2] - stereo[f * 2 - 2]));
            m = Math.Max(m, Math.Abs(stereo[f * 2 + 1] - stereo[f * 2 - 1]));
        }
        return m;
    }

    /// <summary>Index of the last frame that is not silent in either channel, or -1.</summary>
    public static int LastSoundingFrame(float[] stereo)
    {
        for (int f = stereo.Length / 2 - 1; f >= 0; f--)
            if (stereo[f * 2] != 0f || stereo[f * 2 + 1] != 0f) return f;
        return -1;
    }

    public static AudioVoice Play(AudioMixer mixer, AudioClip clip, bool loop = true, float volume = 1f)
    {
        var v = mixer.CreateVoice();
        v.Clip = clip;
        v.Loop = loop;
        v.Volume = volume;
        v.Play();
        return v;
    }
}
