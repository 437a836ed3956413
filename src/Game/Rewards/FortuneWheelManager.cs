using System.Collections;
using System.Globalization;
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.Preferences;
using Sideways.Engine.UI;
using Sideways.Game.Core;
using Sideways.Game.Garage;
using Sideways.Game.Ui;

namespace Sideways.Game.Rewards;

/// <summary>
/// The timed prize wheel: sectors drawn by weight, spins paid from the wallet, and a free spin whenever a countdown
/// kept across sessions has run out. Each sector's <see cref="FortuneWheelSector.RewardCallback"/> runs when the
/// wheel stops on it; <see cref="RewardCoins"/> pays coins.
/// </summary>
/// <remarks>
/// The countdown cannot be shortened by setting the clock. While the game runs it counts on the uptime, so clock
/// changes do nothing. At start-up, on the boot of the last free spin, the time since it is the uptime's alone;
/// after a reboot it is the wall clock's (the only witness of the time the machine was off), but never less than
/// this boot's uptime. A stored spin with no boot beside it (older saves) that lies in the future (the clock was put
/// back) restarts the countdown from now.
/// </remarks>
public sealed class FortuneWheelManager : Component
{
    public const string LAST_FREE_TURN_TIME_NAME = "LastFreeTurnTimeTicks";

    /// <summary>Uptime (ms) at the last free spin, the guard against a clock moved forward.</summary>
    public const string LastFreeTurnUptimeKey = "LastFreeTurnUptime";

    /// <summary>The boot the last free spin happened on: its uptime means something only on the same boot.</summary>
    public const string LastFreeTurnBootKey = "LastFreeTurnBoot";

    public const string ReadyText = "Ready!";
    public const string NotEnoughCoinsText = "Not enough coins for a spin";
    private const string Channel = "wheel";

    public Button? PaidTurnButton;
    public Button? FreeTurnButton;
    public SceneObject? Circle;
    public Text? DeltaCoinsText;
    public Text? CurrentCoinsText;
    public SceneObject? NextTurnTimerWrapper;
    public Text? NextFreeTurnTimerText;
    public int TurnCost = 300;

    private bool _isStarted;
    public FortuneWheelSector[] Sectors = [];
    private float _finalAngle;
    private float _startAngle;
    private float _currentLerpRotationTime;
    private int _currentCoinsAmount = 1000;
    private int _previousCoinsAmount;

    public int TimerMaxHours;
    public int TimerMaxMinutes;
    public int TimerMaxSeconds = 10;
    private int _timerRemainingHours;
    private int _timerRemainingMinutes;
    private int _timerRemainingSeconds;
    private DateTime _nextFreeTurnTime;

    public bool IsPaidTurnEnabled = true;
    public bool IsFreeTurnEnabled = true;
    private bool _isFreeTurnAvailable;
    private FortuneWheelSector? _finalSector;

    /// <summary>Clicks while the disc turns (optional).</summary>
    public WheelTicker? Ticker;

    /// <summary>Shows the coins a spin paid (optional).</summary>
    public PrizePopup? Popup;

    public Random Random { get; set; } = Random.Shared;
    public WheelClock TimeSource { get; set; } = WheelClock.System;

    // The countdown of this session on the monotonic clock: what remained at the anchor.
    private long _anchorUptime;
    private TimeSpan _remainingAtAnchor;
    private int[] _weights = [];
    private Routine? _countRoutine;
    private int _shownCoins;
    private long _shownSeconds = -1;

    public bool IsSpinning => _isStarted;
    public bool IsFreeTurnAvailable => _isFreeTurnAvailable;
    public FortuneWheelSector? FinalSector => _finalSector;
    public float FinalAngle => _finalAngle;
    public DateTime NextFreeTurnTime => _nextFreeTurnTime;
    public (int Hours, int Minutes, int Seconds) TimerRemaining => (_timerRemainingHours, _timerRemainingMinutes, _timerRemainingSeconds);

    /// <summary>The coin charge of a paid spin.</summary>
    public int PaidSpinCharge => TurnCost;

    /// <summary>The free-spin interval.</summary>
    public TimeSpan Interval => new(TimerMaxHours, TimerMaxMinutes, TimerMaxSeconds);

    protected override void OnCreated()
    {
        _currentCoinsAmount = VX_API.GetCurrency();
        _previousCoinsAmount = _currentCoinsAmount;
        ShowCoins(_currentCoinsAmount);
        foreach (var sector in Sectors)
            if (sector.ValueTextObject?.GetComponent<Text>() is { } text)
                text.Content = sector.RewardValue.ToString(CultureInfo.InvariantCulture);
        if (IsFreeTurnEnabled) SetNextFreeTime();
        else NextTurnTimerWrapper?.SetActive(false);
    }

    protected override void OnEnabled() => VX_API.OnPlayerCoinsChanged += OnCoinsChanged;

    protected override void OnDisabled() => VX_API.OnPlayerCoinsChanged -= OnCoinsChanged;

    /// <summary>The spin button: a free spin when one is ready, else a paid spin when the wallet covers it.</summary>
    public void TurnWheelButtonClick()
    {
        // A press while the disc turns would cut the running spin short and lose its prize.
        if (_isStarted) return;
        if (_isFreeTurnAvailable) TurnWheelForFree();
        else if (IsPaidTurnEnabled) TurnWheelForCoins();
    }

    /// <summary>Pays <paramref name="awardCoins"/> into the wallet and flashes them.</summary>
    public void RewardCoins(int awardCoins)
    {
        VX_API.AddCurrency(awardCoins);
        Log.Info(Channel, $"Timed wheel paid {awardCoins} coins.");
        if (DeltaCoinsText != null)
        {
            DeltaCoinsText.Content = "+" + awardCoins.ToString(CultureInfo.InvariantCulture);
            DeltaCoinsText.SceneObject.SetActive(true);
        }
        Popup?.Show(awardCoins);
    }

    /// <summary>Restarts the countdown from the stored last free spin.</summary>
    public void SetNextFreeTime()
    {
        _timerRemainingHours = TimerMaxHours;
        _timerRemainingMinutes = TimerMaxMinutes;
        _timerRemainingSeconds = TimerMaxSeconds;
        var prefs = Context.Preferences;
        var now = TimeSource.LocalNow;
        long uptime = TimeSource.UptimeMilliseconds;
        var interval = Interval;

        TimeSpan elapsed;
        if (!prefs.HasKey(LAST_FREE_TURN_TIME_NAME))
            elapsed = TimeSpan.Zero;
        else if (!TryReadLastFreeTurn(prefs.GetString(LAST_FREE_TURN_TIME_NAME), out var last))
        {
            Log.Warning(Channel, $"The stored time of the last free spin ('{prefs.GetString(LAST_FREE_TURN_TIME_NAME)}') is not a tick count; the countdown starts again.");
            StoreFreeTurn(now, uptime);
            elapsed = TimeSpan.Zero;
        }
        else
        {
            var boot = BootOfLastFreeTurn(prefs, uptime, out long then);
            if (boot == Boot.Same)
                // Still the boot of the last free spin: the uptime tells exactly how much time passed, and the wall
                // clock, which the player can set either way, plays no part.
                elapsed = TimeSpan.FromMilliseconds(uptime - then);
            else
            {
                // The machine rebooted since: only the wall clock saw the time it was off. All of this boot came after
                // the spin, though, so at least its uptime has passed whatever the clock says.
                elapsed = now - last;
                var sinceBoot = TimeSpan.FromMilliseconds(uptime);
                if (boot == Boot.Other && elapsed < sinceBoot) elapsed = sinceBoot;
                if (elapsed < TimeSpan.Zero)
                {
                    Log.Warning(Channel, "The last free spin lies in the future (the clock was put back); the countdown starts again.");
                    StoreFreeTurn(now, uptime);
                    elapsed = TimeSpan.Zero;
                }
            }
        }

        var remaining = interval - elapsed;
        if (remaining > interval) remaining = interval;
        _anchorUptime = uptime;
        _remainingAtAnchor = remaining;
        _nextFreeTurnTime = now + remaining;
        _isFreeTurnAvailable = false;
    }

    /// <summary>Forgets the last free spin: the next start counts a full interval from then.</summary>
    public void ResetTimer()
    {
        Context.Preferences.DeleteKey(LAST_FREE_TURN_TIME_NAME);
        Context.Preferences.DeleteKey(LastFreeTurnUptimeKey);
        Context.Preferences.DeleteKey(LastFreeTurnBootKey);
    }

    private enum Boot { Same, Other, Unknown }

    /// <summary>Whether the last free spin happened on this boot (then with its uptime), on an earlier one, or nobody knows.</summary>
    private Boot BootOfLastFreeTurn(IPreferenceStore prefs, long uptime, out long then)
    {
        then = 0;
        if (!prefs.HasKey(LastFreeTurnBootKey)) return Boot.Unknown;
        if (prefs.GetString(LastFreeTurnBootKey) != TimeSource.BootId) return Boot.Other;
        bool read = long.TryParse(prefs.GetString(LastFreeTurnUptimeKey), NumberStyles.None, CultureInfo.InvariantCulture, out then);
        return read && then <= uptime ? Boot.Same : Boot.Unknown;
    }

    /// <summary>The time left until the free spin, on the monotonic clock.</summary>
    public TimeSpan Remaining => _remainingAtAnchor - TimeSpan.FromMilliseconds(TimeSource.UptimeMilliseconds - _anchorUptime);

    private static bool TryReadLastFreeTurn(string text, out DateTime last)
    {
        last = default;
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long ticks)) return false;
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) return false;
        last = new DateTime(ticks, DateTimeKind.Local);
        return true;
    }

    private void StoreFreeTurn(DateTime now, long uptime)
    {
        Context.Preferences.SetString(LAST_FREE_TURN_TIME_NAME, now.Ticks.ToString(CultureInfo.InvariantCulture));
        Context.Preferences.SetString(LastFreeTurnUptimeKey, uptime.ToString(CultureInfo.InvariantCulture));
        Context.Preferences.SetString(LastFreeTurnBootKey, TimeSource.BootId);
    }

    private void TurnWheelForFree() => TurnWheel(true);

    private void TurnWheelForCoins() => TurnWheel(false);

    private void TurnWheel(bool isFree)
    {
        int n = Sectors.Length;
        if (n == 0)
        {
            Log.Error(Channel, $"The wheel on '{SceneObject.Name}' has no sectors.");
            return;
        }
        // The charge is taken only when the wallet covers it, in the same call that checks.
        if (!isFree && !GarageWallet.TrySpend(PaidSpinCharge))
        {
            VX_UIInformer.Instance?.Info(NotEnoughCoinsText);
            return;
        }
        _currentLerpRotationTime = 0;
        if (_weights.Length != n) _weights = new int[n];
        for (int i = 0; i < n; i++) _weights[i] = Sectors[i]?.Probability ?? 0;
        if (WheelMath.TotalWeight(_weights) <= 0)
            Log.Warning(Channel, $"No sector of '{SceneObject.Name}' has weight; the wheel stops on the first sector.");
        int chosen = WheelMath.DrawSector(_weights, Random);
        _finalSector = Sectors[chosen];
        _finalAngle = WheelMath.StopAngle(chosen, n) + WheelMath.SpinTurnsDegrees;
        _isStarted = true;
        _previousCoinsAmount = _currentCoinsAmount;

        if (isFree)
        {
            StoreFreeTurn(TimeSource.LocalNow, TimeSource.UptimeMilliseconds);
            SetNextFreeTime();
            return;
        }
        if (DeltaCoinsText != null)
        {
            DeltaCoinsText.Content = "-" + TurnCost.ToString(CultureInfo.InvariantCulture);
            DeltaCoinsText.SceneObject.SetActive(true);
        }
        StartRoutine(HideCoinsDelta());
    }

    protected override void OnUpdate()
    {
        if (IsFreeTurnEnabled && !_isFreeTurnAvailable) UpdateFreeTurnTimer();
        ShowTurnButtons();
        if (!_isStarted) return;

        _currentLerpRotationTime += Clock.DeltaTime;
        if (_currentLerpRotationTime > WheelMath.SpinSeconds)
        {
            _currentLerpRotationTime = WheelMath.SpinSeconds;
            _isStarted = false;
            _startAngle = WheelMath.Reduce(_finalAngle);
            // Land exactly on the stop angle, so the sector under the pointer is the one that pays.
            SetDisc(_finalAngle);
            Ticker?.Stop();
            var sector = _finalSector;
            try { sector?.RewardCallback.Invoke(); }
            catch (Exception e) { Log.Error(Channel, $"A sector's reward threw: {e}"); }
            StartRoutine(HideCoinsDelta());
            return;
        }
        SetDisc(WheelMath.SpinAngle(_startAngle, _finalAngle, _currentLerpRotationTime));
    }

    private void SetDisc(float z)
    {
        if (Circle != null) Circle.Transform.LocalRotation = MathUtil.Euler(0, 0, z);
        Ticker?.Follow(z);
    }

    private void UpdateFreeTurnTimer()
    {
        var remaining = Remaining;
        if (remaining <= TimeSpan.Zero)
        {
            _timerRemainingHours = _timerRemainingMinutes = _timerRemainingSeconds = 0;
            if (NextFreeTurnTimerText != null) NextFreeTurnTimerText.Content = ReadyText;
            _isFreeTurnAvailable = true;
            _shownSeconds = -1;
            return;
        }
        // Whole seconds rounded up, so the display never reads 00:00:00 before the spin is ready; hours run past
        // 24 rather than dropping the days.
        long seconds = (long)Math.Ceiling(remaining.TotalSeconds);
        int h = (int)Math.Min(seconds / 3600, 999), m = (int)(seconds / 60 % 60), s = (int)(seconds % 60);
        // The text changes once a second; build it only then.
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        _timerRemainingHours = h;
        _timerRemainingMinutes = m;
        _timerRemainingSeconds = s;
        if (NextFreeTurnTimerText != null) NextFreeTurnTimerText.Content = TimerTexts.Format(h, m, s);
    }

    private void ShowTurnButtons()
    {
        if (_isFreeTurnAvailable)
        {
            Show(FreeTurnButton, true);
            Show(PaidTurnButton, false);
            SetInteractable(FreeTurnButton, !_isStarted);
        }
        else if (IsPaidTurnEnabled)
        {
            Show(PaidTurnButton, true);
            Show(FreeTurnButton, false);
            SetInteractable(PaidTurnButton, !_isStarted && _currentCoinsAmount >= PaidSpinCharge);
        }
        else
        {
            Show(FreeTurnButton, true);
            Show(PaidTurnButton, false);
            SetInteractable(FreeTurnButton, false);
        }
    }

    private static void Show(Button? button, bool visible)
    {
        if (button != null && button.SceneObject.ActiveSelf != visible) button.SceneObject.SetActive(visible);
    }

    private static void SetInteractable(Button? button, bool interactable)
    {
        if (button != null) button.Interactable = interactable;
    }

    private void OnCoinsChanged()
    {
        _previousCoinsAmount = _shownCoins;
        _currentCoinsAmount = VX_API.GetCurrency();
        StopRoutine(_countRoutine);
        _countRoutine = IsActiveAndEnabled ? StartRoutine(UpdateCoinsAmount()) : null;
    }

    private void ShowCoins(int value)
    {
        _shownCoins = value;
        if (CurrentCoinsText != null) CurrentCoinsText.Content = value.ToString(CultureInfo.InvariantCulture);
    }

    private static readonly WaitSeconds OneSecond = new(1f);

    private IEnumerator HideCoinsDelta()
    {
        yield return OneSecond;
        DeltaCoinsText?.SceneObject.SetActive(false);
    }

    private IEnumerator UpdateCoinsAmount()
    {
        const float duration = 0.5f;
        float elapsed = 0;
        while (elapsed < duration)
        {
            ShowCoins((int)MathF.Floor(_previousCoinsAmount + (_currentCoinsAmount - _previousCoinsAmount) * Math.Clamp(elapsed / duration, 0f, 1f)));
            elapsed += Clock.DeltaTime;
            yield return WaitForEndOfFrame.Instance;
        }
        _previousCoinsAmount = _currentCoinsAmount;
        ShowCoins(_currentCoinsAmount);
    }
}
