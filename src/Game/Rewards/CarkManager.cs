using System.Collections;
using System.Globalization;
using Sideways.Engine;
using Sideways.Engine.Logging;
using Sideways.Engine.UI;
using Sideways.Game.Core;

namespace Sideways.Game.Rewards;

/// <summary>
/// The prize wheel: twelve equally likely stops, a four-second spin that eases out, a coin prize paid into the
/// wallet. A separate spin budget (not the wallet, not stored) gates the turn button. Rewarded ads find this
/// component on the scene object named <see cref="ObjectName"/> and call <see cref="TurnWheel"/>.
/// </summary>
public sealed class CarkManager : Component, Services.IPrizeWheel
{
    /// <summary>The name of the scene object this component sits on; the ad placements look it up by name.</summary>
    public const string ObjectName = Services.IPrizeWheel.ObjectName;

    /// <summary>The flash after a prize: "+", the prize and this text.</summary>
    public const string PrizeSuffix = " Para kazandın";

    private bool _isStarted;
    private float[] _sectorsAngles = new float[12];
    private float _finalAngle;
    private float _startAngle;
    private float _currentLerpRotationTime;

    public Button? TurnButton;
    public SceneObject? Circle;
    public Text? CoinsDeltaText;
    public Text? CurrentCoinsText;
    public int TurnCost = 300;
    public int CurrentCoinsAmount = 1000;
    public int PreviousCoinsAmount;

    /// <summary>Clicks while the disc turns (optional).</summary>
    public WheelTicker? Ticker;

    /// <summary>Shows the prize once the wheel stops (optional).</summary>
    public PrizePopup? Popup;

    /// <summary>Where the stop angle is drawn from; tests seed it.</summary>
    public Random Random { get; set; } = Random.Shared;

    private int _queuedSpins;

    /// <summary>The prize of each stop angle 30, 60, …, 360, in that order.</summary>
    public static int PrizeForStop(int stopAngle) => PrizeForReducedAngle((int)WheelMath.Reduce(-(stopAngle + WheelMath.SpinTurnsDegrees)));

    /// <summary>The prize for the whole part of the reduced stop angle (0 for 360, −A otherwise).</summary>
    public static int PrizeForReducedAngle(int reduced) => reduced switch
    {
        0 => 1000,
        -90 => 700,
        -180 => 200,
        -270 => 100,
        _ => 300,
    };

    /// <summary>One of the twelve stops, each equally likely (index 0 is 30 degrees, 11 is 360).</summary>
    public static int DrawStopIndex(Random random) => random.Next(0, 12);

    /// <summary>True while a spin runs.</summary>
    public bool IsSpinning => _isStarted;

    /// <summary>The angle the running (or last) spin ends at.</summary>
    public float FinalAngle => _finalAngle;

    /// <summary>The angle the next spin starts from: the last stop, reduced by whole turns.</summary>
    public float StartAngle => _startAngle;

    /// <summary>The prize the last finished spin paid (0 before the first).</summary>
    public int LastPrize { get; private set; }

    protected override void OnCreated()
    {
        PreviousCoinsAmount = CurrentCoinsAmount;
        if (CurrentCoinsText != null) CurrentCoinsText.Content = CurrentCoinsAmount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Starts a spin: picks one of the twelve stops, takes <see cref="TurnCost"/> from the spin budget and flashes
    /// the cost. Called while a spin runs (a rewarded ad finishing mid-spin), it starts once the running spin has
    /// paid, so no prize is lost.
    /// </summary>
    public void TurnWheel()
    {
        if (_isStarted)
        {
            _queuedSpins++;
            return;
        }
        _currentLerpRotationTime = 0;
        for (int i = 0; i < _sectorsAngles.Length; i++) _sectorsAngles[i] = 30 * (i + 1);
        float stop = _sectorsAngles[DrawStopIndex(Random)];
        _isStarted = true;
        _finalAngle = -(stop + WheelMath.SpinTurnsDegrees);
        PreviousCoinsAmount = CurrentCoinsAmount;
        CurrentCoinsAmount -= TurnCost;
        if (CoinsDeltaText != null)
        {
            CoinsDeltaText.Content = "-" + TurnCost.ToString(CultureInfo.InvariantCulture);
            CoinsDeltaText.SceneObject.SetActive(true);
        }
        StartRoutine(HideCoinsDelta());
        StartRoutine(UpdateCoinsAmount());
    }

    protected override void OnUpdate()
    {
        if (TurnButton != null) TurnButton.Interactable = !_isStarted && CurrentCoinsAmount >= TurnCost;
        if (!_isStarted) return;

        _currentLerpRotationTime += Clock.DeltaTime;
        bool ending = false;
        if (_currentLerpRotationTime > WheelMath.SpinSeconds)
        {
            _currentLerpRotationTime = WheelMath.SpinSeconds;
            _isStarted = false;
            _startAngle = WheelMath.Reduce(_finalAngle);
            ending = true;
        }
        // On the ending frame the start angle is already the reduced stop and the curve is at 1: the disc lands
        // exactly on the final angle.
        float z = WheelMath.SpinAngle(_startAngle, _finalAngle, _currentLerpRotationTime);
        if (Circle != null) Circle.Transform.LocalRotation = MathUtil.Euler(0, 0, z);
        Ticker?.Follow(z);
        if (!ending) return;

        Ticker?.Stop();
        GiveAwardByAngle();
        StartRoutine(HideCoinsDelta());
        if (_queuedSpins > 0)
        {
            _queuedSpins--;
            TurnWheel();
        }
    }

    private void GiveAwardByAngle() => RewardCoins(PrizeForReducedAngle((int)_startAngle));

    private void RewardCoins(int awardCoins)
    {
        LastPrize = awardCoins;
        if (CoinsDeltaText != null)
            CoinsDeltaText.Content = "+" + awardCoins.ToString(CultureInfo.InvariantCulture) + Options.GameLanguage.Of(Context).PrizeSuffix;
        VX_API.AddCurrency(awardCoins);
        Log.Info("wheel", $"Prize wheel stopped at {-_startAngle:0} degrees and paid {awardCoins} coins.");
        CoinsDeltaText?.SceneObject.SetActive(true);
        Popup?.Show(awardCoins);
        StartRoutine(UpdateCoinsAmount());
    }

    private static readonly WaitSeconds OneSecond = new(1f);

    private IEnumerator HideCoinsDelta()
    {
        yield return OneSecond;
        CoinsDeltaText?.SceneObject.SetActive(false);
    }

    private IEnumerator UpdateCoinsAmount()
    {
        const float duration = 0.5f;
        float elapsed = 0;
        while (true)
        {
            float shown = MathF.Floor(PreviousCoinsAmount + (CurrentCoinsAmount - PreviousCoinsAmount) * Math.Clamp(elapsed / duration, 0f, 1f));
            if (CurrentCoinsText != null) CurrentCoinsText.Content = shown.ToString(CultureInfo.InvariantCulture);
            elapsed += Clock.DeltaTime;
            yield return WaitForEndOfFrame.Instance;
            if (elapsed >= duration) break;
        }
        PreviousCoinsAmount = CurrentCoinsAmount;
        if (CurrentCoinsText != null) CurrentCoinsText.Content = CurrentCoinsAmount.ToString(CultureInfo.InvariantCulture);
    }
}
