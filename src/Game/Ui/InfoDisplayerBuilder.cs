/*
 * Assembles the message displayer from three look-alike panels that differ in name, heading and
 * accent colour. Build creates an inactive root, has MakePanel produce each panel and its
 * description text, stores both in the displayer's fields, and only then activates the root. Each
 * panel keeps its own inactive flag, so activating the root shows none of them.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Ui;

/// <summary>Builds a <see cref="VX_InfoDisplayer"/> with its three panels under a canvas (menu or HUD).</summary>
public static class InfoDisplayerBuilder
{
    /// <summary>Adds the displayer as a full-screen element under <paramref name="canvas"/>; all panels start hidden.</summary>
    public static VX_InfoDisplayer Build(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        // Kept inactive until the fields are filled, so the displayer does not wake before its
        // panels, texts and button exist.
        var root = new SceneObject("VX_InfoDisplayer", canvas, active: false);
        RectTransform.GetOrAdd(root).Stretch();
        var displayer = root.AddComponent<VX_InfoDisplayer>();
        displayer.notEnoughMoney = MakePanel(root.Transform, "NotEnoughMoney", "NOT ENOUGH COINS", UiTheme.Default.Danger, out displayer.notEnoughMoneyDescText);
        displayer.reward = MakePanel(root.Transform, "Reward", "REWARD", HudStyle.Success, out displayer.rewardDescText);
        displayer.info = MakePanel(root.Transform, "Info", "INFO", UiTheme.Default.Accent, out displayer.infoDescText);
        // Only this panel gets a button, which calls CloseInfo; the reward and info panels have
        // none.
        displayer.close = UiFactory.CreateButton(displayer.notEnoughMoney.Transform, "OK", displayer.CloseInfo, ButtonStyle.Secondary, "Close");
        displayer.close.RectTransform.Place(AnchorPreset.Bottom, new Vector2(0f, 28f), new Vector2(220f, 60f));
        root.SetActive(true);
        return displayer;
    }

    /// <summary>
    /// Returns the panel's object for showing and hiding, and the description through the out
    /// parameter so its text can be set later.
    /// </summary>
    private static SceneObject MakePanel(Transform parent, string name, string heading, Color accent, out Text? description)
    {
        var rt = HudStyle.Rect(parent, name, AnchorPreset.Center, new Vector2(0f, 60f), new Vector2(720f, 300f), active: false);
        // Unlike most HUD panels this one catches the pointer, so clicks on it do not reach
        // widgets behind it.
        var image = HudStyle.Panel(rt, HudStyle.CardBackground, 24f, blocksPointer: true);
        image.OutlineColor = accent.WithAlpha(0.8f);
        image.OutlineWidth = 3f;
        // The width is relative to the stretched parent: 720 - 48 leaves a 672-unit stripe.
        var bar = HudStyle.Rect(rt.Transform, "Accent", AnchorPreset.StretchTop, new Vector2(0f, -4f), new Vector2(-48f, 8f));
        HudStyle.Panel(bar, accent, 4f, shadow: false);
        HudStyle.Label(rt.Transform, "Heading", heading, HudStyle.BodySize, accent, TextAnchor.MiddleCenter,
            AnchorPreset.Top, new Vector2(0f, -56f), new Vector2(660f, 50f));
        var desc = HudStyle.Label(rt.Transform, "Description", "", HudStyle.BodySize * 0.9f, HudStyle.TextColor, TextAnchor.MiddleCenter,
            AnchorPreset.Center, new Vector2(0f, 0f), new Vector2(660f, 110f), bold: false);
        // Label sets text to run over its box; a message can be longer than 660 units, so this
        // must come after it to break lines instead.
        desc.HorizontalOverflow = HorizontalWrapMode.Wrap;
        description = desc;
        return rt.SceneObject;
    }
}
