namespace Sideways.Engine.Preferences;

/// <summary>
/// Whether the running game's preferences are being saved, and what the player has to be told: a damaged file
/// set aside (and where its copy is), a session running without saving, writes that started failing. The game
/// holds one as a service; the start screen and the information line show <see cref="Notice"/>.
/// </summary>
public sealed class PreferenceStatus
{
    /// <summary>The reason a write failure names when the disk is full.</summary>
    public const string NoSpaceLeft = "no space left on the disk";

    private const string PreferencesSource = "preferences";

    private readonly object _gate = new();
    private readonly string? _openNotice;
    // What is failing to write right now, by who writes it (the preferences store, the replay recorder), in order.
    private readonly SortedDictionary<string, (string Notice, string? Reason)> _failures = new(StringComparer.Ordinal);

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
                return OpenedSaving && _failures.Count == 0;
        }
    }

    /// <summary>What the player should read, or null when there is nothing to say.</summary>
    public string? Notice
    {
        get
        {
            lock (_gate)
            {
                if (_failures.Count == 0) return _openNotice;
                var failures = string.Join(" ", _failures.Values.Select(f => f.Notice));
                return _openNotice == null ? failures : _openNotice + " " + failures;
            }
        }
    }

    /// <summary>
    /// The short reason writes are failing, when it is one a player can act on (<see cref="NoSpaceLeft"/>), for the
    /// information line; null otherwise.
    /// </summary>
    public string? FailureReason
    {
        get
        {
            lock (_gate)
            {
                foreach (var f in _failures.Values)
                    if (f.Reason != null) return f.Reason;
                return null;
            }
        }
    }

    /// <summary>Bumped on every change of <see cref="Notice"/>, so a screen can poll it each frame for free.</summary>
    public int Version { get; private set; }

    /// <summary>Raised (on the writing thread) when <see cref="Notice"/> changes.</summary>
    public event Action? Changed;

    private bool OpenedSaving { get; }

    /// <summary>
    /// Reports that what <paramref name="source"/> writes is failing (<paramref name="notice"/> for the player,
    /// <paramref name="reason"/> a short reason or null), or, with a null notice, that it works again.
    /// </summary>
    public void Report(string source, string? notice, string? reason = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        lock (_gate)
        {
            if (notice == null)
            {
                if (!_failures.Remove(source)) return;
            }
            else
            {
                if (_failures.TryGetValue(source, out var was) && was == (notice, reason)) return;
                _failures[source] = (notice, reason);
            }
            Version++;
        }
        Changed?.Invoke();
    }

    internal void WritesFailing(string notice, string? reason) => Report(PreferencesSource, notice, reason);

    internal void WritesWorking() => Report(PreferencesSource, null);

    /// <summary>Whether <paramref name="e"/> says the disk (or the file system's quota) is full.</summary>
    public static bool IsDiskFull(Exception e) => e switch
    {
        // ENOSPC on Linux, ERROR_DISK_FULL / ERROR_HANDLE_DISK_FULL on Windows; EDQUOT counts too.
        IOException io => (io.HResult & 0xFFFF) is 28 or 122 or 39 or 112,
        _ => e.InnerException != null && IsDiskFull(e.InnerException),
    };
}
