/*
 * Checks which element receives the pointer when elements overlap, nest, are disabled or sit in a
 * canvas group, and how a press differs from a click or a drag. MakeButton places a button with a
 * ClickProbe beside it, so a test can tell events reaching the object apart from the button's own
 * OnClick. UiScene feeds the mouse input frame by frame. FindRect looks up what was drawn for an
 * element.
 */
using System.Numerics;
using Sideways.Engine.UI;

namespace Sideways.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// Counts raw pointer events on its object. It has no notion of being interactable, so its
    /// click count can rise while the button's OnClick stays silent.
    /// </summary>
    private sealed class ClickProbe : Component, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public int Clicks, Enters, Exits;
        public void OnPointerClick(PointerEventData eventData) => Clicks++;
        public void OnPointerEnter(PointerEventData eventData) => Enters++;
        public void OnPointerExit(PointerEventData eventData) => Exits++;
    }

    private static Button MakeButton(UiScene ui, string name, Vector2 center, ref int clicks, out ClickProbe probe)
    {
        var rt = ui.Box(name, center, new Vector2(200, 100));
        var b = rt.SceneObject.AddComponent<Button>();
        probe = rt.SceneObject.AddComponent<ClickProbe>();
        return b;
    }

    [Fact]
    public void OnlyTheTopmostOfOverlappingButtonsIsClicked_AndSiblingOrderDecides()
    {
        using var ui = new UiScene();
        int a = 0, b = 0;
        var lower = MakeButton(ui, "Lower", new Vector2(500, 500), ref a, out _);
        var upper = MakeButton(ui, "Upper", new Vector2(550, 500), ref b, out _);
        lower.OnClick.AddListener(() => a++);
        upper.OnClick.AddListener(() => b++);

        // Lower spans x 400..600 and Upper 450..650, so 520 is in both and 420 in Lower alone.
        ui.Click(new Vector2(520, 500)); // both cover this point; the later sibling draws on top
        Assert.Equal((0, 1), (a, b));

        ui.Click(new Vector2(420, 500)); // only the lower one is here
        Assert.Equal((1, 1), (a, b));

        // Reordering siblings changes who is on top without moving anything, so the same point now
        // clicks the other button.
        lower.Transform.SetAsLastSibling();
        ui.Click(new Vector2(520, 500));
        Assert.Equal((2, 1), (a, b));
    }

    [Fact]
    public void NonInteractableButtonStillReachesHandlers_ButDoesNotClick_AndBlocksWhatIsBelow()
    {
        using var ui = new UiScene();
        int below = 0, top = 0;
        var under = MakeButton(ui, "Under", new Vector2(500, 500), ref below, out _);
        var over = MakeButton(ui, "Over", new Vector2(500, 500), ref top, out var probe);
        under.OnClick.AddListener(() => below++);
        over.OnClick.AddListener(() => top++);
        over.Interactable = false;

        ui.Click(new Vector2(500, 500));

        // The disabled button still takes the hit: its probe sees the click, its own OnClick stays
        // silent, and the button exactly beneath it gets nothing.
        Assert.Equal(1, probe.Clicks);
        Assert.Equal(0, top);
        Assert.Equal(0, below);
        Assert.Equal(SelectionState.Disabled, over.CurrentState);
    }

    [Fact]
    public void ClickOnAChildGraphicBubblesToTheButton_AndEnterExitFollowTheBranch()
    {
        using var ui = new UiScene();
        int clicks = 0;
        var button = MakeButton(ui, "Button", new Vector2(500, 500), ref clicks, out var probe);
        button.OnClick.AddListener(() => clicks++);
        var icon = ui.Box("Icon", new Vector2(0, 0), new Vector2(40, 40), button.Transform);
        // Box positions from the parent's bottom-left corner, so the icon is re-anchored to the
        // button's middle, where it covers 480..520 on both axes. The point at x 450 is then on
        // the button but beside the icon.
        icon.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        icon.AnchoredPosition = Vector2.Zero;

        ui.MoveTo(new Vector2(450, 500)); // on the button
        ui.MoveTo(new Vector2(500, 500)); // on the icon, still inside the button: no second enter
        ui.Click(new Vector2(500, 500));
        ui.MoveTo(new Vector2(900, 900));

        Assert.Equal(1, clicks);
        Assert.Equal(1, probe.Clicks);
        // Moving between the button and its child must not count as leaving, so one enter and one
        // exit remain for the whole path.
        Assert.Equal((1, 1), (probe.Enters, probe.Exits));
    }

    [Fact]
    public void PressThatMovesOffAndReleasesElsewhereDoesNotClick()
    {
        using var ui = new UiScene();
        int clicks = 0;
        var button = MakeButton(ui, "Button", new Vector2(500, 500), ref clicks, out _);
        button.OnClick.AddListener(() => clicks++);

        ui.Press(new Vector2(500, 500));
        // The button ends at x 600, so the release at 1200 is well outside the element that was
        // pressed.
        ui.MoveTo(new Vector2(1200, 500));
        ui.Release();

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void CanvasGroupMultipliesAlpha_GatesInteraction_AndCanLetThePointerThrough()
    {
        using var ui = new UiScene();
        int below = 0, inGroup = 0;
        var under = MakeButton(ui, "Under", new Vector2(500, 500), ref below, out _);
        under.OnClick.AddListener(() => below++);
        var panel = UiFactory.CreateRect(ui.Root, "Panel");
        panel.Stretch();
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var over = MakeButton(ui, "Over", new Vector2(500, 500), ref inGroup, out var probe);
        // With false the local values are kept. The panel fills the canvas, so the button stays at
        // the same screen position, directly over the other one.
        over.Transform.SetParent(panel.Transform, false);
        over.OnClick.AddListener(() => inGroup++);
        var image = over.GetComponent<Image>()!;
        image.Color = new Color(1, 1, 1, 0.8f);

        group.Alpha = 0.5f;
        ui.Step();
        var drawn = FindRect(ui.Canvas.DrawList, over.RectTransform.GetScreenRect());
        // The image's own alpha and the group's multiply: 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, drawn.Color.a, 3);

        group.Interactable = false;
        ui.Click(new Vector2(500, 500));
        // The group switches off the button's click but still blocks: the probe counts one and the
        // lower button gets nothing.
        Assert.Equal((0, 0, 1), (below, inGroup, probe.Clicks));

        group.BlocksRaycasts = false;
        ui.Click(new Vector2(500, 500));
        // Once the group stops blocking, the pointer passes through to the lower button, and the
        // probe's count stays at 1 from the click before.
        Assert.Equal((1, 0, 1), (below, inGroup, probe.Clicks));
    }

    [Fact]
    public void DraggingASliderSetsItsValue()
    {
        using var ui = new UiScene();
        var slider = UiFactory.CreateSlider(ui.Root, 0, 10, 0, wholeNumbers: true);
        slider.RectTransform.Place(AnchorPreset.BottomLeft, new Vector2(100, 1080 - 300), new Vector2(400, 40));
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        ui.Step();

        // The track spans x 100..500; the handle starts at x 100.
        ui.Drag(new Vector2(100, 300), new Vector2(300, 300));

        // x 300 is halfway along the 400 px track, so the value is half of 0..10.
        Assert.Equal(5f, slider.Value);
        Assert.Equal(5f, seen[^1]);
        // The drag passes through points in between, the first near x 133, which is 0.83 before
        // rounding. Listeners must see whole numbers there too, not just at the end.
        Assert.All(seen, v => Assert.Equal(MathF.Round(v), v));
    }

    /// <summary>The last (topmost) filled rectangle drawn over <paramref name="screen"/>.</summary>
    internal static UiDrawCommand FindRect(UiDrawList list, Rect screen)
    {
        // Searching from the end finds what was drawn last, which matters when two buttons share a
        // rectangle. X and width are compared within half a pixel, but not Y or height, so boxes
        // in the same column can't be told apart. A miss throws, so callers need no null check.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (c.Kind == UiDrawKind.Rect && MathF.Abs(c.Rect.X - screen.X) < 0.5f && MathF.Abs(c.Rect.Width - screen.Width) < 0.5f)
                return c;
        }
        throw new Xunit.Sdk.XunitException($"No rectangle at {screen}");
    }
}
