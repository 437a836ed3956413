/*
 * Builds a full-screen poster for one ad and animates it from elapsed time supplied by the caller.
 * The constructor creates the whole object tree, choosing between an interstitial's countdown ring
 * and a rewarded ad's pill and progress bar. It leaves the tree fully transparent, so nothing
 * shows until Refresh is called with a positive time. Refresh keeps no clock: it derives fade,
 * remaining seconds and fill amounts from its arguments, and small latches stop finished steps
 * from repeating. Button presses go straight to the two callbacks, and the view never removes
 * itself.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Services.Ads;

/// <summary>
/// The on-screen part of a house interstitial or rewarded ad: a full-screen poster that swallows the pointer, a
/// countdown in the top-right corner that turns into the close button, and for rewarded ads a "reward in" pill
/// and a progress bar along the bottom edge. The provider drives it with <see cref="Refresh"/>.
/// </summary>
internal sealed class HouseFullScreenView
{
    private const float FadeSeconds = 0.25f;
    private static readonly Color Chip = new(0, 0, 0, 0.55f);
    private static readonly Color Earned = Color.FromBytes(46, 190, 110);

    private readonly CanvasGroup _group;
    private readonly RectTransform _stage;
    /// <summary>
    /// The countdown, ring and countdown text are set together, for interstitials only; the
    /// progress, pill and pill text are set together, for rewarded ads only. Refresh tests one of
    /// each group for null and relies on the rest existing.
    /// </summary>
    private readonly SceneObject? _countdown;
    private readonly Image? _ring;
    private readonly Text? _countdownText;
    private readonly Image? _progress;
    private readonly Image? _pill;
    private readonly Text? _pillText;
    /// <summary>
    /// Countdown texts indexed by whole seconds left, built once so that Refresh does not format a
    /// string on each call.
    /// </summary>
    private readonly string[] _seconds;
    private readonly float _closeAfter;
    private readonly float _duration;
    /// <summary>
    /// The second last written to the label. Starting at -1, which no index matches, makes the
    /// first Refresh write the text.
    /// </summary>
    private int _shownSecond = -1;
    private bool _rewardShown;
    private bool _faded;

    public HouseFullScreenView(Transform canvas, AdHandle ad, HouseAdCreative creative, float closeAfter, float rewardedDuration,
        Action onClose, Action onCallToAction)
    {
        bool rewarded = ad.Kind == AdKind.Rewarded;
        // Each kind uses only one of the two times: a rewarded ad ignores closeAfter, an
        // interstitial ignores rewardedDuration.
        _closeAfter = rewarded ? 0 : closeAfter;
        _duration = rewarded ? rewardedDuration : closeAfter;
        // One entry per second from 0 up to the rounded-up duration: 4.5 gives 6 entries, 0 to 5.
        // A zero or negative duration still gives one, which the initial labels need when they
        // read the last entry.
        _seconds = new string[(int)MathF.Ceiling(MathF.Max(_duration, 0)) + 1];
        for (int i = 0; i < _seconds.Length; i++)
            _seconds[i] = rewarded ? $"Reward in {i} s" : i.ToString(System.Globalization.CultureInfo.InvariantCulture);

        var root = AdUi.Fill(canvas, rewarded ? "House Rewarded" : "House Interstitial");
        Root = root.SceneObject;
        _group = Root.AddComponent<CanvasGroup>();
        _group.Alpha = 0;
        // The background is the blocker: nothing under a full-screen ad can be clicked.
        AdUi.Paint(root, creative.Background, raycast: true);

        _stage = RectTransform.GetOrAdd(AdUi.Object(root.Transform, "Stage"));
        _stage.Place(AnchorPreset.Center, Vector2.Zero, new Vector2(HouseAdArtwork.Width, HouseAdArtwork.Height));
        HouseAdArtwork.Build(_stage.Transform, creative);
        TextBlock(_stage.Transform, creative, onCallToAction);

        var chip = RectTransform.GetOrAdd(AdUi.Object(root.Transform, "Ad Chip"));
        chip.Place(AnchorPreset.TopLeft, new Vector2(28, -28), new Vector2(64, 36));
        AdUi.Paint(chip, Color.FromBytes(255, 200, 60), 8);
        AdUi.Label(AdUi.Fill(chip.Transform, "Label"), "Ad", 22, Color.FromBytes(30, 24, 8), TextAnchor.MiddleCenter, bold: true);

        // Corner control: a ring that empties while the player must wait, then the close button.
        var corner = RectTransform.GetOrAdd(AdUi.Object(root.Transform, "Corner"));
        corner.Place(AnchorPreset.TopRight, new Vector2(-28, -28), new Vector2(84, 84));
        if (!rewarded)
        {
            var countdown = AdUi.Fill(corner.Transform, "Countdown");
            _countdown = countdown.SceneObject;
            AdUi.Paint(countdown, Chip, 42);
            _ring = AdUi.Paint(AdUi.Fill(countdown.Transform, "Ring"), Color.White, 42);
            _ring.Type = ImageType.Filled;
            _ring.FillMethod = FillMethod.Radial360;
            _ring.FillOrigin = 2;
            // A disc inset by 7 covers the middle of the filled circle, so 7 units of it remain
            // visible as a ring. Its radius of 35 is half of the 70 left from 84.
            var inner = RectTransform.GetOrAdd(AdUi.Object(countdown.Transform, "Inner"));
            inner.Stretch(7, 7, 7, 7);
            AdUi.Paint(inner, AdUi.Hex(0x101218), 35);
            _countdownText = AdUi.Label(AdUi.Fill(countdown.Transform, "Seconds"), _seconds[^1], 36, Color.White, TextAnchor.MiddleCenter, bold: true);
        }
        // A rewarded ad can be closed from the start; an interstitial's button stays inactive
        // until Refresh swaps it in.
        var close = AdUi.Fill(corner.Transform, "Close", active: rewarded);
        CloseButton = AdUi.Button(close, "✕", 38, Chip, Color.White, onClose, radius: 42);
        ((Image)CloseButton.TargetGraphic!).OutlineWidth = 2;
        ((Image)CloseButton.TargetGraphic!).OutlineColor = new Color(1, 1, 1, 0.55f);

        if (rewarded)
        {
            var pill = RectTransform.GetOrAdd(AdUi.Object(root.Transform, "Reward Pill"));
            // The corner control takes 28 + 84 = 112 units from the right edge, so 132 leaves a
            // gap of 20. Both are centred 70 below the top: 38 + 32 and 28 + 42.
            pill.Place(AnchorPreset.TopRight, new Vector2(-132, -38), new Vector2(300, 64));
            _pill = AdUi.Paint(pill, Chip, 32);
            _pillText = AdUi.Label(AdUi.Fill(pill.Transform, "Label"), _seconds[^1], 28, Color.White, TextAnchor.MiddleCenter, bold: true);

            var track = RectTransform.GetOrAdd(AdUi.Object(root.Transform, "Progress"));
            track.Place(AnchorPreset.StretchBottom, Vector2.Zero, new Vector2(0, 12));
            AdUi.Paint(track, new Color(1, 1, 1, 0.15f));
            _progress = AdUi.Paint(AdUi.Fill(track.Transform, "Fill"), creative.Accent);
            _progress.Type = ImageType.Filled;
            _progress.FillMethod = FillMethod.Horizontal;
            _progress.FillAmount = 0;
        }
    }

    public SceneObject Root { get; }

    /// <summary>The close button; for interstitials it appears only when the wait is over.</summary>
    public Button CloseButton { get; }

    /// <summary>Brings the view up to <paramref name="elapsed"/> unscaled seconds since it appeared.</summary>
    public void Refresh(float elapsed, bool rewardEarned)
    {
        if (!_faded)
        {
            // Fades in and rises a little, then leaves the transforms alone so the layout stays settled.
            float fade = Math.Clamp(elapsed / FadeSeconds, 0f, 1f);
            // The latch is set before the last step is applied, so that final pass still writes
            // full alpha and the resting position.
            _faded = fade >= 1;
            _group.Alpha = fade;
            // Quadratic ease-out: halfway through the fade, ease is 0.75 and the stage sits 7.5
            // units below its resting place.
            float ease = 1 - (1 - fade) * (1 - fade);
            _stage.Transform.LocalPosition = new Vector3(0, -30 * (1 - ease), 0);
        }

        float left = MathF.Max(0, _duration - elapsed);
        // Rounds up, so 2.7 seconds left reads 3. The small tolerance keeps float error from
        // showing an extra second: 3.00005 left reads 3, not 4.
        int second = (int)MathF.Ceiling(left - 1e-4f);
        // A negative elapsed time would leave more than the full duration and index past the
        // table, so the top entry is used.
        if (second >= _seconds.Length) second = _seconds.Length - 1;

        if (_ring != null)
        {
            // A zero duration counts as already finished, which avoids dividing by zero: the ring
            // is empty here and the progress bar below is full.
            _ring.FillAmount = _duration > 0 ? left / _duration : 0;
            if (second != _shownSecond) _countdownText!.Content = _seconds[second];
            // Uses the same tolerance as the countdown, so the button appears as the number
            // reaches 0.
            bool open = elapsed + 1e-4f >= _closeAfter;
            if (open && !CloseButton.SceneObject.ActiveSelf)
            {
                _countdown!.SetActive(false);
                CloseButton.SceneObject.SetActive(true);
            }
        }
        if (_progress != null)
        {
            _progress.FillAmount = _duration > 0 ? 1 - left / _duration : 1;
            // The reward comes from the caller's flag, not from the timer reaching zero. Once
            // latched, the pill keeps its earned text even if seconds are still counting.
            if (rewardEarned && !_rewardShown)
            {
                _rewardShown = true;
                _pill!.Color = Earned;
                _pillText!.Content = "✓ Reward earned";
                _progress.FillAmount = 1;
            }
            else if (!_rewardShown && second != _shownSecond) _pillText!.Content = _seconds[second];
        }
        // Stored after both branches, since each compares against the previous value to decide
        // whether its text must change.
        _shownSecond = second;
    }

    private static void TextBlock(Transform stage, HouseAdCreative c, Action onCallToAction)
    {
        // A shade behind the words keeps them readable over any artwork.
        AdUi.Box(stage, "Shade", c.Background.WithAlpha(0.92f), -700, -700, 1200, HouseAdArtwork.Height + 1400);
        // Starts at 500, where the solid shade ends (-700 + 1200), so the two join without a gap.
        AdUi.FadeRight(stage, "Shade Fade", c.Background.WithAlpha(0.92f), 500, -700, 520, HouseAdArtwork.Height + 1400);

        const float x = 60;
        float kickerX = x;
        if (!string.IsNullOrEmpty(c.Badge))
        {
            // Width is estimated from the character count, not measured: a 3-letter badge gives 40
            // + 51 = 91, moving the kicker from 60 to 169. Without a badge the kicker starts at
            // the left margin.
            float w = 40 + c.Badge.Length * 17;
            var badge = AdUi.Box(stage, "Badge", c.Accent, x, 700, w, 46, 23);
            AdUi.Label(badge.Transform, "Label", c.Badge, 0, 0, w, 46, 26, Color.White, TextAnchor.MiddleCenter, bold: true);
            kickerX += w + 18;
        }
        AdUi.Label(stage, "Kicker", c.Kicker, kickerX, 700, 600, 46, 28, c.Glow, TextAnchor.MiddleLeft, bold: true);
        var headline = AdUi.Label(stage, "Headline", c.Headline, x - 4, 560, 820, 130, 104, Color.White, TextAnchor.MiddleLeft, bold: true);
        headline.HorizontalOverflow = HorizontalWrapMode.Overflow;
        headline.ShadowColor = new Color(0, 0, 0, 0.45f);
        headline.ShadowOffset = new Vector2(0, -4);
        var tagline = AdUi.Label(stage, "Tagline", c.Tagline, x, 400, 700, 150, 36, new Color(1, 1, 1, 0.78f), TextAnchor.UpperLeft);
        tagline.LineSpacing = 1.1f;

        var cta = AdUi.At(stage, "Call To Action", x, 260, 480, 92);
        AdUi.Button(cta, c.CallToAction + "  ▶", 34, c.Accent, Color.White, onCallToAction, 46);
        AdUi.Label(stage, "Footer", "Sideways · in the game now", x, 190, 700, 40, 24, new Color(1, 1, 1, 0.45f));
    }
}
