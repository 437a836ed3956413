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

        var settings = GameContext.Current.GetService<DeploymentSettings>() ?? new DeploymentSettings();
        var screen = RewardsScreen.Build(root, settings, closable: false, interstitialButton: true);
        MenuServicesPanel.BuildPreRegister(root, settings);
        MenuServicesPanel.AddStartup(settings, topBanner: false, bottomBanner: false);

        var driver = new SceneObject("Rewards Showcase").AddComponent<Driver>();
        driver.Cark = screen.Cark;
        driver.Timed = screen.Timed;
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
        public CarkManager? Cark;
        public FortuneWheelManager? Timed;
        public bool Spin;
        private float _since;
        private bool _spun;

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
