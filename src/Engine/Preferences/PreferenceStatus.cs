namespace Sideways.Engine.Preferences;

/// <summary>
/// Whether the running game's preferences are being saved, and what the player has to be told: a damaged file
/// set aside (and where its copy is), a session running without saving, writes that started failing. The game
/// holds one as a service; the start screen and the information line show <see cref="Notice"/>.
/// </summary>
public sealed class PreferenceStatus
{
    private readonly object _gate = new();
    private readonly string? _openNotice;
    private string? _writeFailure;

    /// <summary>A status with nothing to report.</summary>
    public PreferenceStatus()
        : this(saving: true, notice: null, damagedCopyPath: null)
    {
    }

    /// <summary>The outcome of opening the store: whether it saves, what to tell the player, the damaged copy kept.</summary>
    public PreferenceStatus(bool saving, string? notice, string? damagedCopyPath)
    {
        OpenedSaving = saving;
        _openNotice = notice;
        DamagedCopyPath = damagedCopyPath;
    }

    /// <summary>Where a damaged preferences file was moved to at start-up, or null.</summary>
    public string? DamagedCopyPath { get; }

    /// <summary>Whether changes reach the file right now.</summary>
    public bool Saving
    {
        get
        {
            lock (_gate)
                return OpenedSaving && _writeFailure == null;
        }
    }

    /// <summary>What the player should read, or null when there is nothing to say.</summary>
    public string? Notice
    {
        get
        {
            lock (_gate)
                return _writeFailure == null ? _openNotice
                    : _openNotice == null ? _writeFailure
                    : _openNotice + " " + _writeFailure;
        }
    }

    /// <summary>Bumped on every change of <see cref="Notice"/>, so a screen can poll it each frame for free.</summary>
    public int Version { get; private set; }

    /// <summary>Raised (on the writing thread) when <see cref="Notice"/> changes.</summary>
    public event Action? Changed;

    private bool OpenedSaving { get; }

    internal void WritesFailing(string notice)
    {
        lock (_gate)
        {
            _writeFailure = notice;
            Version++;
        }
        Changed?.Invoke();
    }

    internal void WritesWorking()
    {
        lock (_gate)
        {
            if (_writeFailure == null) return;
            _writeFailure = null;
            Version++;
        }
        Changed?.Invoke();
    }
}
