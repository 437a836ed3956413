/*
 * Builds a modal question under the caller's canvas and hands the answer to one of two callbacks.
 * The constructor creates the whole tree below Root; nothing here updates itself, so the owner has
 * to call HandleKeys each frame for keys and the pad to work. Those keys invoke the buttons' own
 * OnClick events. Hiding or destroying Root is left to the owner.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Services.Ads;

/// <summary>The rating popup: a small centred panel over a dimmed screen, asking once with "Rate" and "Later".</summary>
internal sealed class RatingPopupView
{
    public RatingPopupView(Transform canvas, Action onRate, Action onLater)
    {
        var theme = UiTheme.Default;
        var root = AdUi.Fill(canvas, "Rating Popup");
        Root = root.SceneObject;
        // The dimmer takes raycasts across the whole canvas, so clicks beside the panel do not
        // reach the UI beneath.
        AdUi.Paint(root, new Color(0, 0, 0, 0.6f), raycast: true);

        var panel = RectTransform.GetOrAdd(AdUi.Object(root.Transform, "Panel"));
        panel.Place(AnchorPreset.Center, Vector2.Zero, new Vector2(780, 470));
        var bg = AdUi.Paint(panel, theme.Panel, theme.PanelRadius, raycast: true);
        bg.OutlineWidth = 1.5f;
        bg.OutlineColor = theme.ControlBorder;
        bg.ShadowColor = theme.Shadow;
        bg.ShadowSize = 30;

        var p = panel.Transform;
        AdUi.Label(p, "Stars", "★★★★★", 0, 350, 780, 80, 60, Color.FromBytes(255, 204, 64), TextAnchor.MiddleCenter, bold: true);
        AdUi.Label(p, "Title", "Enjoying Sideways?", 0, 280, 780, 70, 48, theme.Text, TextAnchor.MiddleCenter, bold: true);
        var body = AdUi.Label(p, "Body", "If the drifts feel good, a quick rating helps us build more tracks and cars.",
            80, 160, 620, 110, 30, theme.TextMuted, TextAnchor.UpperCenter);
        body.LineSpacing = 1.1f;

        // The two buttons fill the panel's 780 units: 70 + 300 + 40 + 300 + 70.
        LaterButton = AdUi.Button(AdUi.At(p, "Later", 70, 50, 300, 80), "Later", 32, theme.Control, theme.Text, onLater, theme.ControlRadius);
        RateButton = AdUi.Button(AdUi.At(p, "Rate", 410, 50, 300, 80), "Rate", 32, theme.Accent, theme.AccentText, onRate, theme.ControlRadius);
    }

    /// <summary>
    /// Keys and the pad: left and right move the ring between "Later" (where it starts) and "Rate", Enter / A presses
    /// the ringed one, Escape / B is "Later".
    /// </summary>
    public void HandleKeys(Input input)
    {
        // Ringing "Later" first means Submit without any arrow press never picks "Rate".
        if (_ringOnRate == null) Ring(false);
        if (input.GetKeyDown(Key.Left) || input.GetPadButtonDown(GamepadButton.DpadLeft)) Ring(false);
        else if (input.GetKeyDown(Key.Right) || input.GetPadButtonDown(GamepadButton.DpadRight)) Ring(true);
        // Cancel is tested first, so it wins if Submit goes down in the same frame.
        if (input.GetButtonDown("Cancel") || input.GetKeyDown(Key.Backspace)) LaterButton.OnClick.Invoke();
        else if (input.GetButtonDown("Submit")) (_ringOnRate == true ? RateButton : LaterButton).OnClick.Invoke();
    }

    /// <summary>
    /// Null until the first HandleKeys call; starting at false would make Ring(false) return early
    /// and draw no outline.
    /// </summary>
    private bool? _ringOnRate;

    private void Ring(bool onRate)
    {
        if (_ringOnRate == onRate) return;
        _ringOnRate = onRate;
        Outline(RateButton, onRate);
        Outline(LaterButton, !onRate);
    }

    private static void Outline(Button button, bool on)
    {
        // Without an Image no ring is drawn, but the choice still moves.
        if (button.TargetGraphic is not Image image) return;
        image.OutlineWidth = on ? 4f : 0f;
        image.OutlineColor = new Color(1f, 0.78f, 0.25f, 1f);
    }

    public SceneObject Root { get; }
    public Button RateButton { get; }
    public Button LaterButton { get; }
}
