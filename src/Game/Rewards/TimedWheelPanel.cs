using System.Globalization;
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Rewards;

/// <summary>
/// Builds the timed wheel's panel into a container: the title, the wheel with its weighted sectors, the wallet
/// counter, the countdown to the next free spin, the free and paid spin buttons and the prize card. Each sector
/// pays its own value through <see cref="FortuneWheelManager.RewardCoins"/>, so the prize shown is the prize paid.
/// </summary>
public static class TimedWheelPanel
{
    public const string Title = "DAILY WHEEL";
    public const string ObjectName = "FortuneWheelManager";

    /// <summary>The sectors, in angular order: prize and weight.</summary>
    public static readonly (int Prize, int Weight)[] DefaultSectors =
    [
        (100, 30), (250, 16), (50, 40), (500, 8), (150, 24), (1000, 4), (75, 34), (2500, 1),
    ];

    /// <summary>Fills <paramref name="container"/> and returns the wheel; <paramref name="sectors"/> defaults to <see cref="DefaultSectors"/>.</summary>
    public static FortuneWheelManager Build(Transform container, IReadOnlyList<(int Prize, int Weight)>? sectors = null,
        Action<FortuneWheelManager>? configure = null, float diameter = 500)
    {
        sectors ??= DefaultSectors;
        var theme = UiTheme.Default;
        var panel = UiFactory.CreatePanel(container, ObjectName, theme.Panel, 28);
        panel.RectTransform.Stretch();
        var root = panel.Transform;
        // Configured before it wakes, so the countdown starts from the right interval and clock.
        panel.SceneObject.SetActive(false);

        var title = UiFactory.CreateText(root, Title, 46, theme.Text, TextAnchor.MiddleCenter, bold: true);
        title.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -50), new Vector2(600, 64));

        int n = sectors.Count;
        int best = 0;
        for (int i = 1; i < n; i++) if (sectors[i].Prize > sectors[best].Prize) best = i;
        var slices = new WheelSlice[n];
        for (int i = 0; i < n; i++)
        {
            var colour = i == best ? WheelDisc.JackpotColor : WheelDisc.Palette[i % WheelDisc.Palette.Length];
            slices[i] = new WheelSlice(WheelMath.StopAngle(i, n), "", colour);
        }
        var wheelArea = UiFactory.CreateRect(root, "Wheel Area");
        wheelArea.Place(AnchorPreset.Center, new Vector2(0, 12), new Vector2(diameter + 20, diameter + 20));
        var circle = WheelDisc.Build(wheelArea.Transform, diameter, slices, clockwiseSpin: false);

        var wheel = panel.SceneObject.AddComponent<FortuneWheelManager>();
        var labels = circle.SceneObject.GetComponentsInChildren<Text>(includeInactive: true);
        var list = new FortuneWheelSector[n];
        for (int i = 0; i < n; i++)
        {
            var sector = new FortuneWheelSector { RewardValue = sectors[i].Prize, Probability = sectors[i].Weight };
            // The disc drew one label per slice, in slice order: the wheel writes the prize into it when it wakes.
            sector.ValueTextObject = labels[i].SceneObject;
            sector.RewardCallback.AddListener(() => wheel.RewardCoins(sector.RewardValue));
            list[i] = sector;
        }
        wheel.Sectors = list;

        var walletLabel = UiFactory.CreateText(root, "COINS", 24, theme.TextMuted, TextAnchor.MiddleLeft, bold: true);
        walletLabel.RectTransform.Place(AnchorPreset.BottomLeft, new Vector2(48, 140), new Vector2(300, 36));
        var wallet = UiFactory.CreateText(root, "0", 44, WheelDisc.JackpotColor, TextAnchor.MiddleLeft, bold: true, name: "Coins");
        wallet.RectTransform.Place(AnchorPreset.BottomLeft, new Vector2(48, 92), new Vector2(320, 56));

        var timerWrap = UiFactory.CreatePanel(root, "Next Turn Timer", new Color(0, 0, 0, 0.35f), 16, shadow: false);
        // Between the spin button and the wheel (which sits a little above the middle to leave it room), clear of both.
        timerWrap.RectTransform.Place(AnchorPreset.BottomRight, new Vector2(-48, 142), new Vector2(400, 40));
        // Says when the next free spin comes: a countdown, or "Ready!" once it is there.
        var timerCaption = UiFactory.CreateText(timerWrap.Transform, "NEXT FREE SPIN", 24, theme.TextMuted, TextAnchor.MiddleLeft, bold: true, name: "Timer Caption");
        timerCaption.RectTransform.Stretch(16, 0, 200, 0);
        var timer = UiFactory.CreateText(timerWrap.Transform, "", 30, theme.Success, TextAnchor.MiddleRight, bold: true, name: "Timer");
        timer.RectTransform.Stretch(210, 0, 16, 0);

        var flash = UiFactory.CreateText(root, "", 40, theme.Secondary, TextAnchor.MiddleCenter, bold: true, name: "Coins Delta");
        flash.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -108), new Vector2(700, 48));
        flash.ShadowColor = new Color(0, 0, 0, 0.6f);
        flash.SceneObject.SetActive(false);

        var paid = UiFactory.CreateButton(root, $"SPIN  {wheel.TurnCost.ToString(CultureInfo.InvariantCulture)}", wheel.TurnWheelButtonClick, ButtonStyle.Primary, "Paid Turn Button");
        paid.RectTransform.Place(AnchorPreset.BottomRight, new Vector2(-48, 48), new Vector2(300, 84));
        var free = UiFactory.CreateButton(root, "FREE SPIN", wheel.TurnWheelButtonClick, ButtonStyle.Highlight, "Free Turn Button");
        free.RectTransform.Place(AnchorPreset.BottomRight, new Vector2(-48, 48), new Vector2(300, 84));
        free.SceneObject.SetActive(false);

        wheel.PaidTurnButton = paid;
        wheel.FreeTurnButton = free;
        wheel.Circle = circle.SceneObject;
        wheel.DeltaCoinsText = flash;
        wheel.CurrentCoinsText = wallet;
        wheel.NextTurnTimerWrapper = timerWrap.SceneObject;
        wheel.NextFreeTurnTimerText = timer;
        wheel.Ticker = panel.SceneObject.AddComponent<WheelTicker>();
        wheel.Ticker.SliceDegrees = 360f / n;
        wheel.Popup = PrizePopup.Build(root);
        configure?.Invoke(wheel);
        panel.SceneObject.SetActive(true);
        return wheel;
    }
}
