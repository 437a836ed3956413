using Raylib_cs;
using Sideways.Engine.Audio;
using Sideways.Engine.Logging;

namespace Sideways.Desktop;

/// <summary>
/// Streams the engine's software mixer to the sound card through one raylib audio stream (32-bit float stereo).
/// Call <see cref="Update"/> once per frame: it refills whichever stream buffers the device has played. Without a
/// sound device the game runs silently after one warning. With a recorder, everything mixed also goes to a WAV
/// file: what the device was sent, or, with no device (or headless), each frame's worth of sound rendered as the
/// game's clock moves.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IDisposable
{
    /// <summary>Frames per stream buffer: about 43 ms at 48 kHz, enough to ride out a slow frame.</summary>
    public const int BufferFrames = 2048;

    private readonly float[] _buffer = new float[BufferFrames * AudioMixer.Channels];
    private readonly WavFileWriter? _recorder;
    private AudioStream _stream;
    private AudioMixer? _mixer;
    private bool _deviceOpen;
    private bool _failed;
    private double _carry;
    private long _flushedAt;

    /// <param name="useDevice">False runs without touching the sound card (headless).</param>
    /// <param name="recorder">Receives the mixed sound; disposed with this output.</param>
    public RaylibAudioOutput(bool useDevice = true, WavFileWriter? recorder = null)
    {
        _failed = !useDevice;
        _recorder = recorder;
    }

    /// <summary>True while sound is playing through a device.</summary>
    public bool Active => _mixer != null;

    /// <summary>Pulls the next blocks from <paramref name="mixer"/> (null: nothing to play yet). Without a device the
    /// mixer's clock still advances by <paramref name="dt"/>, so sounds end and report it as they would audibly.</summary>
    public void Update(AudioMixer? mixer, float dt)
    {
        if (mixer == null) return;
        // However long a frame claims to have been, one frame advances the sound by at most the game's longest frame.
        if (!(dt <= Sideways.Engine.Clock.MaxFrameTime)) dt = float.IsNaN(dt) ? 0f : Sideways.Engine.Clock.MaxFrameTime;
        if (_failed || (!ReferenceEquals(mixer, _mixer) && !Open(mixer)))
        {
            if (_recorder == null) mixer.Advance(dt);
            else RenderFrame(mixer, dt);
            return;
        }
        // Refill every buffer the device finished; raylib double-buffers, so at most two per frame.
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            mixer.Render(_buffer);
            Record(_buffer);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    // No device: render as much sound as the frame lasted (fractions of a sample carry over) and record it.
    private void RenderFrame(AudioMixer mixer, float dt)
    {
        if (!(dt > 0f)) return;
        _carry += dt * (double)mixer.SampleRate;
        int frames = (int)_carry;
        _carry -= frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, BufferFrames);
            var block = _buffer.AsSpan(0, n * AudioMixer.Channels);
            mixer.Render(block);
            Record(block);
            frames -= n;
        }
    }

    private void Record(ReadOnlySpan<float> block)
    {
        var r = _recorder;
        if (r == null) return;
        r.Write(block);
        // Keep the file readable if the game is killed: the header is brought up to date about once a second.
        if (r.Frames - _flushedAt >= r.SampleRate)
        {
            r.Flush();
            _flushedAt = r.Frames;
        }
    }

    private bool Open(AudioMixer mixer)
    {
        CloseStream();
        if (!_deviceOpen)
        {
            if (!SoundHardwareLikely())
            {
                _failed = true;
                Log.Warning("audio", "This machine has no sound card or sound server; the game runs silently.");
                return false;
            }
            Raylib.InitAudioDevice();
            _deviceOpen = true;
            if (!Raylib.IsAudioDeviceReady())
            {
                _failed = true;
                Log.Warning("audio", "No audio device could be opened; the game runs silently.");
                return false;
            }
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, AudioMixer.Channels);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            _failed = true;
            Log.Warning("audio", "The audio stream could not be created; the game runs silently.");
            return false;
        }
        _mixer = mixer;
        // Played live, the music is made on a worker while the game goes on; it joins when it is ready.
        mixer.WaitsForSynthesis = false;
        Raylib.PlayAudioStream(_stream);
        return true;
    }

    // On Linux, skip the device probe (a second of ALSA complaints on stderr) when there is plainly nothing to
    // play through: no sound card and no PulseAudio or PipeWire socket. Elsewhere, always try.
    private static bool SoundHardwareLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            const string cards = "/proc/asound/cards";
            if (File.Exists(cards) && !File.ReadAllText(cards).Contains("no soundcards", StringComparison.Ordinal)) return true;
        }
        catch (IOException)
        {
            return true;
        }
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        return !string.IsNullOrEmpty(runtime) &&
               (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    private void CloseStream()
    {
        if (_mixer == null) return;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _mixer = null;
    }

    public void Dispose()
    {
        _recorder?.Dispose();
        CloseStream();
        if (_deviceOpen && Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        _deviceOpen = false;
    }
}
