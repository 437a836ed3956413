/*
 * Builds a night scene entirely in code and wires it to the ads wrapper, which Build takes from
 * the current context or creates itself. Build lays out the world, the mock HUD and the control
 * panel, then hands the wrapper and the status text to a Driver component. From there control
 * comes from two sides: each ad button calls the wrapper directly, while Driver opens a banner and
 * the AutoOpen ad once, half a second in. Both write the outcome of a rewarded video to the same
 * status text. Driver counts unscaled time and Spinner follows scaled time, which is what makes a
 * pause visible on the car alone.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;
using Sideways.Engine.UI;
using Sideways.Services.Ads;

namespace Sideways.Game.Showcase;

/// <summary>
/// The house ads over a small night scene with a mock race HUD: buttons open every banner position and size, an
/// interstitial, a rewarded video and the rating popup, and toggle the game's pause to show that ads run on
/// unscaled time. A spinning car shows the game freezing behind full-screen ads. An interstitial opens by itself
/// a moment after the start, so a screenshot of the first second and a half shows its countdown.
/// </summary>
public static class AdsShowcaseScene
{
    /// <summary>What opens by itself half a second after the start (null for nothing).</summary>
    public static AdKind? AutoOpen { get; set; } = AdKind.Interstitial;

    // The house network only needs non-empty ids; the game's real ids come from its settings.
    private static readonly AdsOptions DemoOptions = new()
    {
        AppId = "sideways-showcase",
        BannerUnitId = "house-banner",
        InterstitialUnitId = "house-interstitial",
        RewardedUnitId = "house-rewarded",
        RatingEventThreshold = 3,
    };

    /// <summary>
    /// The objects are made with plain constructors and the services come from GameContext.Current,
    /// so a current context has to exist before this is called.
    /// </summary>
    public static void Build(Scene scene)
    {
        var ctx = GameContext.Current;
        // A wrapper that already runs is reused with the options it has. Only without one is a new
        // one created, from the registered AdsOptions if there are such, and from DemoOptions as
        // the last resort.
        var ads = ctx.GetService<AdsWrapper>() ?? AdsWrapper.EnsureCreated(ctx, ctx.GetService<AdsOptions>() ?? DemoOptions);

        BuildWorld();
        BuildHud();
        // The controls come before the driver because the driver reports into the text they
        // return.
        var status = BuildControls(ads);
        var driver = new SceneObject("Ads Showcase").AddComponent<Driver>();
        // Driver.OnUpdate returns early while Ads is null, so its half second starts counting only
        // after this assignment.
        driver.Ads = ads;
        driver.Status = status;
    }

    private static void BuildWorld()
    {
        var lighting = new SceneObject("Lighting").AddComponent<SceneLighting>();
        lighting.SkyColor = new Color(0.02f, 0.03f, 0.09f);
        lighting.HorizonColor = new Color(0.16f, 0.08f, 0.22f);
        lighting.GroundColor = new Color(0.05f, 0.05f, 0.07f);
        lighting.AmbientIntensity = 0.35f;
        lighting.Stars = 1f;
        lighting.ShowSunDisc = false;

        var moon = new SceneObject("Moon light");
        moon.Transform.Rotation = MathUtil.Euler(45f, 30f, 0f);
        var moonLight = moon.AddComponent<Light>();
        moonLight.Type = LightType.Directional;
        moonLight.Color = new Color(0.55f, 0.65f, 1f);
        moonLight.Intensity = 0.5f;
        // The moon fills the lighting's Sun slot, and the disc is switched off above so that no
        // sun is drawn in the night sky.
        lighting.Sun = moonLight;

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 3.2f, -9f);
        cam.Transform.LookAt(new Vector3(0f, 0.6f, 1.5f));
        cam.AddComponent<Camera>().ClearColor = new Color(0.02f, 0.03f, 0.08f);

        Prop("Ground", Mesh.Plane, Vector3.Zero, new Vector3(120, 1, 120), new Material(new Color(0.09f, 0.09f, 0.11f)) { Smoothness = 0.2f });
        var neonPink = new Material(new Color(1f, 0.2f, 0.6f)) { Emission = new Color(1.6f, 0.25f, 0.9f), Unlit = true };
        var neonBlue = new Material(new Color(0.2f, 0.8f, 1f)) { Emission = new Color(0.2f, 1.1f, 1.6f), Unlit = true };
        for (int i = 0; i < 8; i++)
        {
            // Segment centres run from z = -2 to z = 19 in steps of 3. Each barrier is 2.4 long,
            // which leaves gaps of 0.6.
            float z = -2f + i * 3f;
            Prop("Barrier", Mesh.Box, new Vector3(-6f, 0.4f, z), new Vector3(0.3f, 0.8f, 2.4f), new Material(new Color(0.15f, 0.15f, 0.18f)));
            Prop("Barrier", Mesh.Box, new Vector3(6f, 0.4f, z), new Vector3(0.3f, 0.8f, 2.4f), new Material(new Color(0.15f, 0.15f, 0.18f)));
            // The strip spans y 0.82 to 0.88, just over the barrier's top at 0.8. The colours
            // alternate along the track and are swapped between the sides, so pink always faces
            // blue.
            Prop("Neon", Mesh.Box, new Vector3(-5.8f, 0.85f, z), new Vector3(0.08f, 0.06f, 2.2f), i % 2 == 0 ? neonPink : neonBlue);
            Prop("Neon", Mesh.Box, new Vector3(5.8f, 0.85f, z), new Vector3(0.08f, 0.06f, 2.2f), i % 2 == 0 ? neonBlue : neonPink);
        }
        var cone = new Material(new Color(1f, 0.45f, 0.05f)) { Smoothness = 0.4f };
        for (int i = 0; i < 5; i++) Prop("Cone", Mesh.Cylinder, new Vector3(-3f + i * 1.5f, 0.3f, 7f), new Vector3(0.35f, 0.6f, 0.35f), cone);

        var lamp = new SceneObject("Street light");
        lamp.Transform.Position = new Vector3(0f, 6f, 3f);
        var pool = lamp.AddComponent<Light>();
        pool.Type = LightType.Point;
        pool.Color = new Color(1f, 0.5f, 0.85f);
        pool.Intensity = 2.5f;
        pool.Range = 14f;

        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(0f, 0f, 1.5f);
        // Spinner overwrites the rotation of this root object. The body, cabin and wheels are its
        // children and turn with it.
        car.AddComponent<Spinner>();
        var paint = new Material(new Color(0.95f, 0.15f, 0.45f)) { Smoothness = 0.85f, Metallic = 0.3f };
        var glass = new Material(new Color(0.05f, 0.07f, 0.12f)) { Smoothness = 0.95f };
        var tyre = new Material(new Color(0.04f, 0.04f, 0.05f));
        Prop("Body", Mesh.Box, new Vector3(0, 0.55f, 0), new Vector3(1.9f, 0.55f, 4.2f), paint, null, car.Transform);
        Prop("Cabin", Mesh.Box, new Vector3(0, 1.05f, -0.25f), new Vector3(1.6f, 0.5f, 2.0f), glass, null, car.Transform);
        // The 90 degree roll lays the cylinder on its side, so its 0.3 height becomes the tyre's
        // width. The centre height of 0.36 is half of the 0.72 diameter, which rests the wheel on
        // the ground.
        foreach (var (x, z) in new[] { (-0.95f, 1.35f), (0.95f, 1.35f), (-0.95f, -1.35f), (0.95f, -1.35f) })
            Prop("Wheel", Mesh.Cylinder, new Vector3(x, 0.36f, z), new Vector3(0.72f, 0.3f, 0.72f), tyre, MathUtil.Euler(0, 0, 90), car.Transform);
    }

    /// <summary>
    /// Position, scale and rotation are local to the parent. Without a parent they act as world
    /// values, and a null rotation leaves the object's own untouched.
    /// </summary>
    private static void Prop(string name, Mesh mesh, Vector3 position, Vector3 scale, Material material, Quaternion? rotation = null, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        if (rotation != null) o.Transform.LocalRotation = rotation.Value;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    // A stand-in for the race HUD, so the screenshots show the ads covering it.
    private static void BuildHud()
    {
        var theme = UiTheme.Default;
        var hud = UiFactory.CreateCanvas("Mock HUD", 10);
        var points = UiFactory.CreatePanel(hud.Transform, "Points", new Color(0, 0, 0, 0.45f), 16, shadow: false);
        points.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(40, -150), new Vector2(360, 120));
        UiFactory.CreateText(points.Transform, "DRIFT POINTS", 24, theme.TextMuted, TextAnchor.UpperLeft, bold: true).RectTransform.Stretch(24, 16, 24, 0);
        UiFactory.CreateText(points.Transform, "12 450", 56, Color.White, TextAnchor.LowerLeft, bold: true).RectTransform.Stretch(24, 0, 24, 12);
        var clock = UiFactory.CreatePanel(hud.Transform, "Clock", new Color(0, 0, 0, 0.45f), 16, shadow: false);
        // The x offset mirrors the Points panel's 40, which gives both panels the same margin from
        // their screen edge.
        clock.RectTransform.Place(AnchorPreset.TopRight, new Vector2(-40, -150), new Vector2(260, 120));
        UiFactory.CreateText(clock.Transform, "01:12:40", 52, theme.Secondary, TextAnchor.MiddleCenter, bold: true).RectTransform.Stretch();
    }

    private static Text BuildControls(AdsWrapper ads)
    {
        var theme = UiTheme.Default;
        var canvas = UiFactory.CreateCanvas("Ads Controls", 100);
        var panel = UiFactory.CreatePanel(canvas.Transform, "Controls");
        panel.RectTransform.Place(AnchorPreset.Left, new Vector2(40, -110), new Vector2(420, 700));
        var column = UiFactory.CreateRect(panel.Transform, "Column");
        column.Stretch(24, 24, 24, 24);
        // The column is 652 high (700 less 24 at each end). Eight buttons of 56 and nine gaps of 8
        // take 520 of it, leaving 132 for the heading and the status line. Check this sum before
        // adding a row.
        var layout = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 8;
        layout.ChildForceExpandHeight = false;

        UiFactory.CreateText(column.Transform, "House ads", 40, theme.Text, TextAnchor.MiddleLeft, bold: true);
        Button(column, "Banner top", () => ads.ShowBanner(AdPosition.Top, BannerType.Standard));
        Button(column, "Large banner bottom", () => ads.ShowBanner(AdPosition.Bottom, BannerType.Large));
        Button(column, "Smart banner top", () => ads.ShowBanner(AdPosition.Top, BannerType.Smart));
        Button(column, "Hide banner", ads.HideBanner, ButtonStyle.Secondary);
        Button(column, "Interstitial", () => ads.ShowInterstitial(), ButtonStyle.Highlight);
        // Created before the rewarded button because that button's callback captures it. The same
        // text is returned for Driver to write to.
        var status = UiFactory.CreateText(column.Transform, "Rewarded: –", 26, theme.TextMuted, TextAnchor.MiddleLeft);
        Button(column, "Rewarded video", () => ads.ShowRewardedVideo(done =>
            status.Content = done ? "Rewarded: watched ✓ (reward granted)" : "Rewarded: not completed ✕"), ButtonStyle.Highlight);
        Button(column, "Rating event", ads.IncreaseCustomEvent, ButtonStyle.Secondary);
        Button(column, "Pause / resume game", () =>
        {
            // The clock is looked up at each click, not captured while the panel is built.
            var clock = GameContext.Current.Clock;
            // Toggles between 0 and 1 only: a scale of 0.5 would go to 0 on the first click and
            // come back as 1 on the second.
            clock.TimeScale = clock.TimeScale == 0 ? 1 : 0;
        }, ButtonStyle.Secondary);
        return status;
    }

    private static void Button(RectTransform column, string label, Action onClick, ButtonStyle style = ButtonStyle.Primary)
    {
        var b = UiFactory.CreateButton(column.Transform, label, onClick, style);
        // The null-forgiving access relies on CreateButton attaching a LayoutElement; without one
        // this throws while the panel is being built.
        b.GetComponent<LayoutElement>()!.PreferredHeight = 56;
    }

    private sealed class Driver : Component
    {
        public AdsWrapper? Ads;
        public Text? Status;
        private float _sinceStart;
        private bool _opened;

        protected override void OnUpdate()
        {
            // Once _opened is set the component stays idle for the rest of its life.
            if (_opened || Ads == null) return;
            // Unscaled time keeps the countdown going even when the game is paused within the
            // first half second.
            _sinceStart += Clock.UnscaledDeltaTime;
            // The ads open on the first frame at or past the mark, not exactly on it: with frames
            // of 0.2 s that is the third update, at about 0.6 s.
            if (_sinceStart < 0.5f) return;
            // Set before the wrapper is called, so an exception from one of the calls below does
            // not make every later frame try again.
            _opened = true;
            Ads.ShowBanner(AdPosition.Bottom, BannerType.Standard);
            // AutoOpen is read at this moment, so a change made during the first half second still
            // counts. Null matches no case and leaves just the bottom banner requested above.
            switch (AutoOpen)
            {
                case AdKind.Interstitial: Ads.ShowInterstitial(); break;
                case AdKind.Rewarded:
                    Ads.ShowRewardedVideo(done => Status!.Content = done ? "Rewarded: watched ✓" : "Rewarded: not completed ✕");
                    break;
                case AdKind.Banner: Ads.ShowBanner(AdPosition.Top, BannerType.Smart); break;
            }
        }
    }

    // Turns on scaled time, so it stops whenever the game is paused or frozen behind an ad.
    private sealed class Spinner : Component
    {
        /// <summary>
        /// The angle is computed from the clock's total time instead of being summed per frame, so
        /// it does not depend on the frame rate. At 40 degrees per second a turn takes 9 s; at time
        /// 10 the product 400 wraps to 40 degrees.
        /// </summary>
        protected override void OnUpdate() =>
            Transform.Rotation = MathUtil.Euler(0, Clock.Time * 40f % 360f, 0);
    }
}
