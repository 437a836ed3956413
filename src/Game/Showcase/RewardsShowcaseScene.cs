using System.Globalization;
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;
using Sideways.Engine.UI;
using Sideways.Game.Core;
using Sideways.Game.Rewards;
using Sideways.Game.Services;

namespace Sideways.Game.Showcase;

/// <summary>
/// The reward side of the main menu on one screen until the menu hosts it: the prize wheel, the timed wheel, the
/// wallet, the ad buttons, the promotion cards, the bug report, the pre-registration card and the banners. <see cref="SpinName"/> starts both wheels a moment after the start, so a screenshot of the first
/// seconds shows them turning.
/// </summary>
public static class RewardsShowcaseScene
{
    public const string Name = "RewardsShowcase";

    /// <summary>The same scene with both wheels set spinning half a second in, for screenshots.</summary>
    public const string SpinName = "RewardsShowcaseSpin";

    public static void Build(Scene scene) => Build(scene, spin: false);

    public static void BuildSpinning(Scene scene) => Build(scene, spin: true);

    private static void Build(Scene scene, bool spin)
    {
        var theme = UiTheme.Default;
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().ClearColor = theme.Background;

        var canvas = UiFactory.CreateCanvas("Rewards Canvas", 10);
        var root = canvas.Transform;
        var background = UiFactory.CreatePanel(root, "Background", theme.Background, 0, shadow: false);
        background.OutlineWidth = 0;
        background.RectTransform.Stretch();
        Glow(root, new Vector2(480, -560), 1400, WheelDisc.JackpotColor.WithAlpha(0.10f));
        Glow(root, new Vector2(1440, -560), 1400, theme.Accent.WithAlpha(0.12f));

        // Room for the wrapper's banner at the top and the bottom placement's banner below.
        var left = UiFactory.CreateRect(root, "Prize Wheel Slot");
        left.Place(AnchorPreset.Left, new Vector2(40, 0), new Vector2(760, 800));
        var cark = PrizeWheelPanel.Build(left.Transform, 440);

        var right = UiFactory.CreateRect(root, "Timed Wheel Slot");
        right.Place(AnchorPreset.Right, new Vector2(-40, 0), new Vector2(760, 800));
        var timed = TimedWheelPanel.Build(right.Transform, diameter: 440);

        var settings = GameContext.Current.GetService<DeploymentSettings>() ?? new DeploymentSettings();
        var centre = UiFactory.CreateRect(root, "Centre Column");
        centre.Place(AnchorPreset.Center, new Vector2(0, 0), new Vector2(280, 800));
        var wallet = UiFactory.CreatePanel(centre.Transform, "Wallet", new Color(0, 0, 0, 0.35f), 18, shadow: false);
        wallet.RectTransform.Place(AnchorPreset.Top, Vector2.Zero, new Vector2(280, 64));
        var walletText = UiFactory.CreateText(wallet.Transform, "", 30, WheelDisc.JackpotColor, TextAnchor.MiddleCenter, bold: true, name: "Wallet Text");
        walletText.RectTransform.Stretch();
        var ads = UiFactory.CreateRect(centre.Transform, "Ad Buttons");
        ads.Place(AnchorPreset.Top, new Vector2(0, -80), new Vector2(280, 330));
        MenuServicesPanel.BuildAdButtons(ads.Transform, settings, interstitialButton: true);
        var extras = UiFactory.CreateRect(centre.Transform, "Promotions");
        extras.Place(AnchorPreset.Bottom, Vector2.Zero, new Vector2(280, 340));
        MenuServicesPanel.BuildPromotions(extras.Transform, settings);
        MenuServicesPanel.BuildPreRegister(root, settings);
        MenuServicesPanel.AddStartup(settings, topBanner: false);

        var driver = new SceneObject("Rewards Showcase").AddComponent<Driver>();
        driver.WalletText = walletText;
        driver.Cark = cark;
        driver.Timed = timed;
        driver.Spin = spin;
    }

    private static void Glow(Transform parent, Vector2 position, float size, Color colour)
    {
        var rt = UiFactory.CreateRect(parent, "Glow");
        rt.Place(AnchorPreset.TopLeft, position, new Vector2(size, size));
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = UiSprite.RadialGlow();
        img.Color = colour;
        img.RaycastTarget = false;
    }

    private sealed class Driver : Component
    {
        public Text? WalletText;
        public CarkManager? Cark;
        public FortuneWheelManager? Timed;
        public bool Spin;
        private float _since;
        private bool _spun;

        protected override void OnEnabled() => VX_API.OnPlayerCoinsChanged += ShowWallet;
        protected override void OnDisabled() => VX_API.OnPlayerCoinsChanged -= ShowWallet;
        protected override void OnStart() => ShowWallet();

        private void ShowWallet()
        {
            if (WalletText != null) WalletText.Content = "Wallet  " + VX_API.GetCurrency().ToString("N0", CultureInfo.InvariantCulture);
        }

        protected override void OnUpdate()
        {
            if (!Spin || _spun) return;
            _since += Clock.UnscaledDeltaTime;
            if (_since < 0.5f) return;
            _spun = true;
            Cark?.TurnWheel();
            Timed?.TurnWheelButtonClick();
        }
    }
}
