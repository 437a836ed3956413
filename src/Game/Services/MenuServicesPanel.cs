using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Services;

/// <summary>
/// Builds the main menu's service side into given containers: the rewarded-ad and video buttons with their
/// placements, the two promotion cards and the bug-report button, the pre-registration card, and the start-up
/// components (push, banners). Every id and address comes from the deployment settings.
/// </summary>
public static class MenuServicesPanel
{
    public const string PreRegisterTitle = "PRE-REGISTER NOW";

    /// <summary>The placements the ad buttons call, made by <see cref="BuildAdButtons"/>.</summary>
    public sealed record AdPlacements(reward Coins, rewardcark Wheel, gecisreklam Interstitial, rates Wrapper);

    /// <summary>A column of ad buttons in <paramref name="column"/> (a vertical layout is added), with their placements on one object.</summary>
    public static AdPlacements BuildAdButtons(Transform column, DeploymentSettings settings, bool interstitialButton = false)
    {
        // Checked before the first object is made, so null settings leave no half-filled column
        // behind.
        ArgumentNullException.ThrowIfNull(settings);
        var host = new SceneObject("Ad Placements", column);
        var coins = host.AddComponent<reward>();
        coins._adUnitId = settings.Placements.RewardedCoinsUnitId;
        var wheel = host.AddComponent<rewardcark>();
        wheel._adUnitId = settings.Placements.RewardedWheelUnitId;
        // The interstitial placement is made and returned even when interstitialButton is false,
        // so the caller can still show it from elsewhere.
        var interstitial = host.AddComponent<gecisreklam>();
        interstitial._adUnitId = settings.Placements.InterstitialUnitId;
        var wrapper = host.AddComponent<rates>();

        Stack(column);
        Button(column, "WATCH  +" + reward.Coins, coins.ShowRewardedAd, ButtonStyle.Highlight);
        Button(column, "WATCH  SPIN", wheel.ShowRewardedAd, ButtonStyle.Highlight);
        Button(column, "VIDEO  +" + rates.Coins, wrapper.ShowRewaderdAd, ButtonStyle.Primary);
        Button(column, "VIDEO  SPIN", wrapper.CarkShowReward, ButtonStyle.Primary);
        if (interstitialButton) Button(column, "INTERSTITIAL", interstitial.ShowInterstitialAd, ButtonStyle.Ghost);
        return new AdPlacements(coins, wheel, interstitial, wrapper);
    }

    /// <summary>The two promotion cards and the bug-report button, stacked in <paramref name="column"/>.</summary>
    public static BugReport BuildPromotions(Transform column, DeploymentSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var s = settings.Services;
        var report = new SceneObject("Bug Report", column).AddComponent<BugReport>();
        report.emails = s.BugReportAddress;
        report.makerName = s.MakerName;
        report.productName = settings.ProductName;
        report.version = settings.Version;
        // StorePage may give null; the empty string stands for no page, which hides the card below
        // and makes BugReport.Follow log a warning instead of opening a link.
        report.firstStorePage = s.StorePage(s.PromotedGameId) ?? "";
        report.secondStorePage = s.StorePage(s.SecondPromotedGameId) ?? "";

        Stack(column);
        // The click handler is handed over before onkayitpanel is assigned. That works because
        // kayit reads the field only when clicked, and by then it holds this card.
        report.onkayitpanel = PromoCard(column, "HILL CLIMB", "Climb, jump and flip.", report.kayit, Color.FromBytes(58, 200, 120));
        report.onkayitpanelhill = PromoCard(column, "NIGHT RUN", "Street racing after dark.", report.kayithill, Color.FromBytes(150, 80, 230));
        // A card without a page starts hidden. BugReport.OnStart also hides cards whose link was
        // followed, and since it never shows one, it cannot undo this.
        if (report.firstStorePage.Length == 0) report.onkayitpanel.SetActive(false);
        if (report.secondStorePage.Length == 0) report.onkayitpanelhill.SetActive(false);
        Button(column, "REPORT A BUG", report.ReportEmail, ButtonStyle.Secondary);
        return report;
    }

    /// <summary>The pre-registration card, hidden, centred over <paramref name="overlay"/>, with its manager.</summary>
    public static PreRegisterManager BuildPreRegister(Transform overlay, DeploymentSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var theme = UiTheme.Default;
        var root = UiFactory.CreateRect(overlay, "Pre-Register Panel");
        root.Stretch();
        root.SceneObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        var card = UiFactory.CreatePanel(root.Transform, "Card", theme.PanelRaised, 28);
        card.RectTransform.Place(AnchorPreset.Center, Vector2.Zero, new Vector2(640, 380));
        card.OutlineWidth = 3;
        card.OutlineColor = theme.Accent;
        UiFactory.CreateText(card.Transform, PreRegisterTitle, 44, theme.Text, TextAnchor.MiddleCenter, bold: true)
            .RectTransform.Place(AnchorPreset.Top, new Vector2(0, -60), new Vector2(600, 60));
        var body = UiFactory.CreateText(card.Transform, "Our next game is on its way. Pre-register and be the first to drive it.", 28, theme.TextMuted, TextAnchor.MiddleCenter);
        body.RectTransform.Place(AnchorPreset.Center, new Vector2(0, 20), new Vector2(560, 110));

        // The manager lives beside the card, not on it: hiding the card must not stop the check.
        var manager = new SceneObject("PreRegisterManager", overlay).AddComponent<PreRegisterManager>();
        var open = UiFactory.CreateButton(card.Transform, "PRE-REGISTER", manager.panelac, ButtonStyle.Highlight);
        open.RectTransform.Place(AnchorPreset.Bottom, new Vector2(-90, 40), new Vector2(300, 72));
        var later = UiFactory.CreateButton(card.Transform, "LATER", () => root.SceneObject.SetActive(false), ButtonStyle.Secondary);
        later.RectTransform.Place(AnchorPreset.Bottom, new Vector2(170, 40), new Vector2(180, 72));
        open.OnClick.AddListener(() => root.SceneObject.SetActive(false));
        later.SceneObject.AddComponent<Ui.Input.VX_UIKeyEnter>().inputName = "Cancel";
        // A dialog: the ring is on it at once and the garage behind waits.
        root.SceneObject.AddComponent<Ui.Input.FocusScope>();

        manager.preRegisterPanel = root.SceneObject;
        manager.preRegisterButton = open;
        manager.apiUrl = settings.Services.StatusUrl(out _) ?? "";
        manager.timeoutSeconds = settings.Services.StatusTimeoutSeconds;
        return manager;
    }

    /// <summary>Push start-up and the two direct banners, on one object of the scene being built.</summary>
    public static SceneObject AddStartup(DeploymentSettings settings, bool topBanner = true, bool bottomBanner = true)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var host = new SceneObject("Services");
        host.AddComponent<onesignalbildirim>().appId = settings.Services.PushAppId;
        // The unit id must be in the field before OnStart, which constructs the banner from it and
        // loads the ad; changing the field later does not affect that banner.
        if (topBanner) host.AddComponent<banners>().bannerssss = settings.Placements.TopBannerUnitId;
        if (bottomBanner) host.AddComponent<bannertwo>().bannerssss = settings.Placements.BottomBannerUnitId;
        return host;
    }

    private static void Stack(Transform column)
    {
        // A column that already has a layout group keeps it, spacing included, so running both
        // column builders on one column adds a single group.
        if (column.SceneObject.GetComponent<VerticalLayoutGroup>() != null) return;
        var layout = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 12;
        // With forced expansion, spare column height would be shared out and stretch the children
        // beyond their preferred 56 or 130.
        layout.ChildForceExpandHeight = false;
    }

    private static void Button(Transform column, string label, Action onClick, ButtonStyle style)
    {
        var b = UiFactory.CreateButton(column, label, onClick, style);
        // Relies on CreateButton putting a LayoutElement on the button; without one this line
        // throws. The layout group reads the preferred height, and the rect below gets the same 56
        // while keeping its width.
        b.GetComponent<LayoutElement>()!.PreferredHeight = 56;
        b.RectTransform.SizeDelta = new Vector2(b.RectTransform.SizeDelta.X, 56);
    }

    private static SceneObject PromoCard(Transform column, string title, string line, Action follow, Color accent)
    {
        var theme = UiTheme.Default;
        var card = UiFactory.CreatePanel(column, "Promotion " + title, theme.PanelRaised, 18, shadow: false);
        card.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 130;
        card.OutlineWidth = 2;
        card.OutlineColor = accent.WithAlpha(0.7f);
        UiFactory.CreateText(card.Transform, title, 28, accent, TextAnchor.UpperLeft, bold: true).RectTransform.Stretch(18, 12, 18, 0);
        // One line above the button, large enough to read on a 4:3 screen where the rewards screen is scaled down.
        var text = UiFactory.CreateText(card.Transform, line, 27, theme.TextMuted, TextAnchor.UpperLeft);
        text.RectTransform.Stretch(18, 46, 18, 54);
        var get = UiFactory.CreateButton(card.Transform, "GET IT", follow, ButtonStyle.Secondary);
        get.RectTransform.Place(AnchorPreset.BottomRight, new Vector2(-12, 8), new Vector2(130, 40));
        return card.SceneObject;
    }
}
