/*
 * Builds the race HUD's car readouts as scene objects under one panel and hands their parts to the
 * components that use them. Build runs four steps, each making its elements through HudStyle and
 * then filling a component's fields. Their order matters: the fade step adds the ResetOverlay that
 * the reset offer step later looks up on the same panel. Speedometer sits on its own card, while
 * ResetOverlay and DriftLostNotice sit on the panel, apart from the elements they hold, which
 * start inactive.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Ui;

/// <summary>
/// The race HUD's car readouts: the speedometer bottom right (clear of the drift meter and the level panel at
/// every window from 1024×768 to 1920×1080), the reset offer above the drift meter, the crash notice where the
/// running drift was, and the black the picture fades to while the car is reset (under every other panel).
/// </summary>
public static class HudReadoutsBuilder
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Adds the readouts to the live race panel.</summary>
    public static void Build(Transform panel)
    {
        BuildFade(panel);
        BuildSpeedometer(panel);
        BuildResetOffer(panel);
        BuildCrashNotice(panel);
    }

    private static void BuildFade(Transform panel)
    {
        var rt = HudStyle.Rect(panel, "ResetFade", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, active: false);
        // A new child joins last and would cover siblings already on the panel, so it is moved to
        // the front of the order.
        rt.Transform.SetAsFirstSibling();
        var image = rt.SceneObject.AddComponent<Image>();
        // Zero alpha keeps the screen clear if the object is activated before its colour is
        // raised.
        image.Color = new Color(0f, 0f, 0f, 0f);
        image.RaycastTarget = false;
        var overlay = panel.SceneObject.AddComponent<ResetOverlay>();
        overlay.fade = image;
    }

    private static void BuildSpeedometer(Transform panel)
    {
        // Anchor and pivot share the bottom right corner, so the card spans 36 to 396 units from
        // the right edge and 44 to 184 from the bottom.
        var card = HudStyle.RectAt(panel, "Speedometer", new(1, 0), new(1, 0), new(-36, 44), new(360, 140));
        HudStyle.Panel(card, HudStyle.PanelBackground, 28);
        var c = card.Transform;

        var badge = HudStyle.RectAt(c, "GearBadge", new(0, 0.5f), new(0, 0.5f), new(24, 10), new(86, 86));
        // A radius of 43 is half the 86-unit side, which makes the badge a circle.
        var badgeImage = HudStyle.Panel(badge, new Color(1, 1, 1, 0.08f), 43, shadow: false);
        badgeImage.OutlineColor = new Color(1, 1, 1, 0.35f);
        badgeImage.OutlineWidth = 3;
        var gear = HudStyle.Label(badge.Transform, "Gear", "1", 50, HudStyle.TextColor, TextAnchor.MiddleCenter,
            AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        // Captions at 20 units stay 12 px tall on a 1024×768 screen.
        HudStyle.Label(c, "GearCaption", "GEAR", 20, HudStyle.Muted, TextAnchor.MiddleCenter,
            AnchorPreset.BottomLeft, new(24, 6), new(86, 24));

        // Right alignment keeps the last digit beside the unit as the number grows leftwards.
        var speed = HudStyle.Label(c, "Speed", "0", 72, HudStyle.TextColor, TextAnchor.MiddleRight,
            AnchorPreset.TopRight, new(-92, -8), new(150, 80));
        HudStyle.Label(c, "Unit", "KM/H", 22, HudStyle.Muted, TextAnchor.MiddleLeft,
            AnchorPreset.TopRight, new(-22, -40), new(68, 28));
        // The bar runs from 136 to 336 on the 360-unit card, leaving the same 24-unit margin as
        // the badge has on the left.
        var revs = HudStyle.Bar(c, "Revs", new(0, 0), new(136, 24), new(200, 16), 8,
            new Color(1, 1, 1, 0.1f), new Color(0, 0, 0, 0.45f), HudStyle.TextColor, out var fill);
        HudStyle.Label(c, "RevCaption", "RPM", 20, HudStyle.Muted, TextAnchor.MiddleLeft,
            AnchorPreset.BottomLeft, new(136, 42), new(100, 24));

        var meter = card.SceneObject.AddComponent<Speedometer>();
        meter.speed = speed;
        meter.gear = gear;
        meter.revs = revs;
        // Bar returns only the fill's rect, but has already put an Image on it, so this lookup
        // finds one.
        meter.revFill = fill.SceneObject.GetComponent<Image>();
    }

    private static void BuildResetOffer(Transform panel)
    {
        var pill = HudStyle.RectAt(panel, "ResetOffer", new(0.5f, 0), new(0.5f, 0), new(0, 176), new(560, 60), active: false);
        var bg = HudStyle.Panel(pill, new Color(0.05f, 0.06f, 0.09f, 0.86f), 30);
        bg.OutlineColor = HudStyle.DriftHot;
        bg.OutlineWidth = 2;
        var text = HudStyle.Label(pill.Transform, "Text", ResetOverlay.KeyboardOffer, 28, HudStyle.DriftHot, TextAnchor.MiddleCenter,
            AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        // Without BuildFade having run on this panel the lookup gives null, and the assignments
        // below throw.
        var overlay = panel.SceneObject.GetComponent<ResetOverlay>()!;
        overlay.offer = pill.SceneObject;
        overlay.offerText = text;
    }

    private static void BuildCrashNotice(Transform panel)
    {
        // The centred pivot puts the box 16 to 152 units above the panel's middle.
        var box = HudStyle.RectAt(panel, "DriftLostPanel", Centre, Centre, new(0, 84), new(600, 136), active: false);
        var bg = HudStyle.Panel(box, new Color(0.25f, 0.02f, 0.02f, 0.6f), 40, shadow: false);
        bg.OutlineColor = new Color(1f, 0.3f, 0.25f, 0.8f);
        bg.OutlineWidth = 2;
        HudStyle.Label(box.Transform, "Caption", DriftLostNotice.Caption, 30, new Color(1f, 0.42f, 0.36f), TextAnchor.MiddleCenter,
            AnchorPreset.Top, new(0, -8), new(560, 36));
        var points = HudStyle.Label(box.Transform, "LostPoints", "", 64, HudStyle.TextColor, TextAnchor.MiddleCenter,
            AnchorPreset.Center, new(0, -16), new(580, 76));
        var notice = panel.SceneObject.AddComponent<DriftLostNotice>();
        notice.panel = box.SceneObject;
        notice.lostPoints = points;
    }
}
