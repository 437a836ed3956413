using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Services.Ads;

/// <summary>
/// A house banner: a strip at the top or bottom edge with the game's icon, an "Ad" marker, one or two lines and a
/// button. Only the strip itself catches the pointer; the game stays playable around it.
/// </summary>
internal sealed class HouseBannerView
{
    /// <summary>Strip sizes in canvas units; width 0 spans the screen.</summary>
    public static Vector2 SizeOf(BannerType type) => type switch
    {
        BannerType.Large => new Vector2(1000, 200),
        BannerType.Smart => new Vector2(0, 120),
        _ => new Vector2(1000, 120),
    };

    public HouseBannerView(Transform canvas, AdHandle ad, HouseAdCreative c, Action onClick)
    {
        bool top = ad.Position == AdPosition.Top;
        bool smart = ad.BannerType == BannerType.Smart;
        bool large = ad.BannerType == BannerType.Large;
        var size = SizeOf(ad.BannerType);

        var root = RectTransform.GetOrAdd(AdUi.Object(canvas, $"House Banner ({ad.Position}, {ad.BannerType})"));
        Root = root.SceneObject;
        // Centred strips float a little off the edge; the full-width one sits flush, like a bar.
        float inset = smart ? 0 : 10;
        if (smart) root.Place(top ? AnchorPreset.StretchTop : AnchorPreset.StretchBottom, Vector2.Zero, size);
        else root.Place(top ? AnchorPreset.Top : AnchorPreset.Bottom, new Vector2(0, top ? -inset : inset), size);

        var bg = AdUi.Paint(root, c.Background * new Color(1.35f, 1.35f, 1.35f, 1) with { a = 0.97f }, smart ? 0 : 16, raycast: true);
        bg.OutlineWidth = 2;
        bg.OutlineColor = c.Accent.WithAlpha(0.55f);
        bg.ShadowColor = new Color(0, 0, 0, 0.45f);
        bg.ShadowSize = 14;
        var glow = AdUi.Fill(root.Transform, "Glow");
        glow.Stretch(4, 4, 0, 4);
        AdUi.FadeRight(glow.Transform, "Ramp", c.Accent.WithAlpha(0.22f), 0, 0, size.X > 0 ? size.X * 0.6f : 700, size.Y - 8, 16);

        float h = size.Y;
        float icon = large ? 148 : 84;
        float pad = (h - icon) * 0.5f;
        var iconRt = RectTransform.GetOrAdd(AdUi.Object(root.Transform, "Icon"));
        iconRt.Place(AnchorPreset.Left, new Vector2(smart ? 28 : pad, 0), new Vector2(icon, icon));
        Icon(iconRt, c, icon);

        float ctaW = large ? 220 : 190, ctaH = large ? 80 : 64;
        var cta = RectTransform.GetOrAdd(AdUi.Object(root.Transform, "Call To Action"));
        cta.Place(AnchorPreset.Right, new Vector2(smart ? -32 : -pad - 6, 0), new Vector2(ctaW, ctaH));
        AdUi.Button(cta, c.BannerAction, large ? 34 : 28, c.Accent, Color.White, onClick, ctaH * 0.5f);

        float textLeft = (smart ? 28 : pad) + icon + 24;
        float textRight = (smart ? 32 : pad + 6) + ctaW + 24;
        var texts = RectTransform.GetOrAdd(AdUi.Object(root.Transform, "Texts"));
        texts.Stretch(textLeft, 0, textRight, 0);

        float titleSize = large ? 40 : 34, lineSize = large ? 28 : 24;
        float titleY = large ? 112 : 58, lineY = large ? 26 : 14;
        float titleH = large ? 56 : 44, lineH = large ? 84 : 36;
        // The "Ad" marker sits inline before the title, as store banners do.
        // 20 units keep the marker readable (12 px) on a 1024×768 screen.
        var chip = AdUi.Box(texts.Transform, "Ad Chip", Color.FromBytes(255, 200, 60), 0, titleY + (titleH - 30) * 0.5f, 52, 30, 6);
        AdUi.Label(chip.Transform, "Label", "Ad", 0, 0, 52, 30, 20, Color.FromBytes(30, 24, 8), TextAnchor.MiddleCenter, bold: true);
        var title = AdUi.Label(AdUi.At(texts.Transform, "Title", 64, titleY, 0, titleH), c.BannerTitle, titleSize, Color.White, TextAnchor.MiddleLeft, bold: true);
        title.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        title.RectTransform.SizeDelta = new Vector2(-58, titleH);
        title.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // Long titles shrink rather than run under the button.
        title.BestFit = true;
        title.MinFontSize = 20;
        title.MaxFontSize = titleSize;
        var line = AdUi.Label(AdUi.At(texts.Transform, "Line", 0, lineY, 0, lineH), c.BannerLine, lineSize, new Color(1, 1, 1, 0.72f),
            large ? TextAnchor.UpperLeft : TextAnchor.MiddleLeft);
        line.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        line.RectTransform.SizeDelta = new Vector2(0, lineH);
        if (!large) line.HorizontalOverflow = HorizontalWrapMode.Overflow;
    }

    public SceneObject Root { get; }

    /// <summary>The game's icon: a dark tile with a slanted accent stripe and the "S" monogram.</summary>
    private static void Icon(RectTransform rt, HouseAdCreative c, float size)
    {
        var tile = AdUi.Paint(rt, c.Background, size * 0.22f);
        tile.OutlineWidth = 2;
        tile.OutlineColor = c.Accent.WithAlpha(0.8f);
        rt.SceneObject.AddComponent<RectMask>();
        var stripe = AdUi.Centred(rt.Transform, "Stripe", size * 0.5f, size * 0.5f, size * 0.32f, size * 1.6f);
        AdUi.Paint(stripe, c.Accent.WithAlpha(0.9f));
        AdUi.Rotate(stripe, -28);
        AdUi.Glow(rt.Transform, c.Glow.WithAlpha(0.45f), size * 0.75f, size * 0.75f, size);
        var s = AdUi.Label(AdUi.Fill(rt.Transform, "Monogram"), "S", size * 0.66f, Color.White, TextAnchor.MiddleCenter, bold: true);
        s.ShadowColor = new Color(0, 0, 0, 0.5f);
        s.ShadowOffset = new Vector2(2, -3);
    }
}
