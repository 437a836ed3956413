using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Core;
using Sideways.Game.Services;
using Sideways.Game.Ui;
using Sideways.Game.Ui.Input;
using Sideways.Services.Ads;

namespace Sideways.Game.Rewards;

/// <summary>
/// The rewards screen: the prize wheel and the daily wheel side by side, the wallet, the ad buttons (coins and wheel
/// spins), the promotion cards and the bug report between them, and the banners at the top and bottom edges while
/// it is open. The ad placements sit on the screen itself, so the prize wheel is in the scene, awake, when a
/// rewarded ad pays a spin.
/// </summary>
public sealed class RewardsScreen : Component
{
    public const string ObjectName = "Rewards Screen";

    public CarkManager? Cark;
    public FortuneWheelManager? Timed;
    public Text? WalletText;
    public Button? CloseButton;
    public bannertwo? BottomBanner;
    public rates? Wrapper;
    private bool _started;

    /// <summary>
    /// Builds the screen over <paramref name="parent"/> (stretched to it, 1920 × 1080 reference). With
    /// <paramref name="closable"/> it gets a close button and starts hidden (<see cref="Open"/> shows it).
    /// </summary>
    public static RewardsScreen Build(Transform parent, DeploymentSettings settings, bool closable, bool interstitialButton = false)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var root = UiFactory.CreateRect(parent, ObjectName);
        root.Stretch();
        root.SceneObject.SetActive(false);
        var backdrop = root.SceneObject.AddComponent<Image>();
        backdrop.Color = closable ? new Color(0.03f, 0.04f, 0.07f, 0.94f) : Color.Clear;
        // The two wheels and the column between them are laid out across the full 1920 units; on a narrower screen
        // (4:3) the block shrinks as one rather than letting the column slide over the wheels.
        var block = UiFactory.CreateRect(root.Transform, "Wheels Block");
        block.Place(AnchorPreset.Center, Vector2.Zero, new Vector2(1920, 800));
        block.SceneObject.AddComponent<ScaleToFit>();
        var t = block.Transform;

        // The middle 800 units leave room for a banner at each edge.
        var left = UiFactory.CreateRect(t, "Prize Wheel Slot");
        left.Place(AnchorPreset.Left, new Vector2(40, 0), new Vector2(760, 800));
        var cark = PrizeWheelPanel.Build(left.Transform, 440);
        var right = UiFactory.CreateRect(t, "Timed Wheel Slot");
        right.Place(AnchorPreset.Right, new Vector2(-40, 0), new Vector2(760, 800));
        var interval = settings.TimedWheelInterval;
        var timed = TimedWheelPanel.Build(right.Transform, configure: w =>
        {
            // The free-spin interval is the deployment's, not the component's ten-second default.
            w.TimerMaxHours = (int)interval.TotalHours;
            w.TimerMaxMinutes = interval.Minutes;
            w.TimerMaxSeconds = interval.Seconds;
        }, diameter: 440);

        var centre = UiFactory.CreateRect(t, "Centre Column");
        centre.Place(AnchorPreset.Center, Vector2.Zero, new Vector2(280, 800));
        var wallet = UiFactory.CreatePanel(centre.Transform, "Wallet", new Color(0, 0, 0, 0.35f), 18, shadow: false);
        wallet.RectTransform.Place(AnchorPreset.Top, Vector2.Zero, new Vector2(280, 64));
        var walletText = UiFactory.CreateText(wallet.Transform, "", 30, WheelDisc.JackpotColor, TextAnchor.MiddleCenter, bold: true, name: "Wallet Text");
        walletText.RectTransform.Stretch();
        var ads = UiFactory.CreateRect(centre.Transform, "Ad Buttons");
        ads.Place(AnchorPreset.Top, new Vector2(0, -80), new Vector2(280, 330));
        var placements = MenuServicesPanel.BuildAdButtons(ads.Transform, settings, interstitialButton);
        var extras = UiFactory.CreateRect(centre.Transform, "Promotions");
        extras.Place(AnchorPreset.Bottom, Vector2.Zero, new Vector2(280, 340));
        MenuServicesPanel.BuildPromotions(extras.Transform, settings);

        var screen = root.SceneObject.AddComponent<RewardsScreen>();
        screen.Cark = cark;
        screen.Timed = timed;
        screen.WalletText = walletText;
        screen.Wrapper = placements.Wrapper;
        screen.BottomBanner = root.SceneObject.AddComponent<bannertwo>();
        screen.BottomBanner.bannerssss = settings.Placements.BottomBannerUnitId;
        if (closable)
        {
            // Between the ad buttons and the promotions; Escape and the pad's B press it too.
            var close = UiFactory.CreateButton(centre.Transform, "BACK", screen.Close, ButtonStyle.Ghost, "Back");
            close.RectTransform.Place(AnchorPreset.Center, new Vector2(0, -12), new Vector2(280, 52));
            close.SceneObject.AddComponent<VX_UIKeyEnter>().inputName = "Cancel";
            screen.CloseButton = close;
        }
        else root.SceneObject.SetActive(true);
        return screen;
    }

    /// <summary>Shows the screen (and its banners).</summary>
    public void Open()
    {
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
    }

    /// <summary>Hides the screen and its banners.</summary>
    public void Close() => SceneObject.SetActive(false);

    protected override void OnEnabled()
    {
        VX_API.OnPlayerCoinsChanged += ShowWallet;
        ShowWallet();
        // The placements bring their banners up when they first start; after that the screen does.
        if (!_started) return;
        BottomBanner?.bannerac();
        Wrapper?.ShowBanner();
    }

    protected override void OnStart() => _started = true;

    protected override void OnDisabled()
    {
        VX_API.OnPlayerCoinsChanged -= ShowWallet;
        BottomBanner?.bannerkapat();
        Context.GetService<AdsWrapper>()?.HideBanner();
    }

    private void ShowWallet()
    {
        // Coins read the same everywhere in the menus: plain digits, as on the garage's balance.
        if (WalletText != null) WalletText.Content = "Wallet  " + Garage.GarageText.Whole(VX_API.GetCurrency());
    }
}
