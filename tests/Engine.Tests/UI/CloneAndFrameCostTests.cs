/*
 * Checks two promises of the UI engine: a cloned widget is independent of its template, and steady
 * frames or a panel's first showing allocate no managed memory. Each test builds its widgets in a
 * UiScene and steps it so that layout is settled before positions are read or clicks are sent. The
 * allocation tests first run the same code paths to get one-time costs out of the way, then
 * compare the thread's allocation counter before and after the measured frames.
 */
using System.Numerics;
using Sideways.Engine.UI;

namespace Sideways.Engine.Tests.UI;

public class CloneAndFrameCostTests
{
    [Fact]
    public void ClonedLineJoinsTheListWithItsOwnWidgetsAndListeners()
    {
        using var ui = new UiScene();
        var list = UiFactory.CreateRect(ui.Root, "List");
        list.Place(AnchorPreset.TopLeft, Vector2.Zero, new Vector2(400, 600));
        list.Pivot = new Vector2(0, 1);
        var group = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        // Keeps the rows at their own height; rows stretched to share the 600 units of the list
        // would move the second one away from the position asserted below.
        group.ChildForceExpandHeight = false;
        int originalClicks = 0;
        var template = UiFactory.CreateButton(list.Transform, "Line", () => originalClicks++);
        ui.Step();

        var copyObject = SceneObject.Instantiate(template.SceneObject, list.Transform);
        var copy = copyObject.GetComponent<Button>()!;
        int copyClicks = 0;
        copy.OnClick.AddListener(() => copyClicks++);
        copy.GetComponentInChildren<Text>()!.Content = "Copy";
        // Lays out the new row, so that the rectangle read and clicked below is its final one.
        ui.Step();

        Assert.Equal("Line", template.GetComponentInChildren<Text>()!.Content);
        Assert.Equal(64, copy.RectTransform.GetScreenRect().Y, 3); // second row of the list
        ui.Click(copy.RectTransform.GetScreenRect().Center);
        Assert.Equal((1, 1), (originalClicks, copyClicks)); // the copy keeps the template's listener and adds its own
        // Clicking the template raises only its own count, from (1, 1) to (2, 1), so the listener
        // added to the copy did not leak back.
        ui.Click(template.RectTransform.GetScreenRect().Center);
        Assert.Equal((2, 1), (originalClicks, copyClicks));
    }

    [Fact]
    public void ShowingAHiddenPanelWithAPopUpAllocatesNothing()
    {
        // A race's score panels are built hidden and shown at every drift: their first showing must not allocate.
        using var ui = new UiScene();
        // Builds everything, the animation clip included, before hiding the panel, so construction
        // stays outside the measured part.
        RectTransform HiddenPanel(string name)
        {
            var panel = UiFactory.CreatePanel(ui.Root, name);
            panel.SceneObject.AddComponent<VerticalLayoutGroup>();
            for (int i = 0; i < 3; i++) UiFactory.CreateText(panel.Transform, "Line " + i);
            var animator = panel.SceneObject.AddComponent<Animator>();
            animator.AddState("Show", AnimationClip.SlideIn(name + "Show", new Vector2(-300, 0), 0.2f));
            panel.SceneObject.SetActive(false);
            return panel.RectTransform;
        }
        var warm = HiddenPanel("Warm");
        var shown = HiddenPanel("Shown");
        ui.Step(10);
        warm.SceneObject.SetActive(true); // first use of the code paths, on another panel
        ui.Step(30);

        // The counter is cumulative and covers the current thread alone, so tests running on other
        // threads do not disturb the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        shown.SceneObject.SetActive(true);
        ui.Step(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void FramesWithNothingChangingAllocateNothing()
    {
        using var ui = new UiScene();
        var panel = UiFactory.CreatePanel(ui.Root, "Panel");
        panel.RectTransform.Stretch(40, 40, 40, 40);
        var v = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.ChildForceExpandHeight = false;
        UiFactory.CreateButton(panel.Transform, "Button");
        UiFactory.CreateToggle(panel.Transform, "Toggle", isOn: true, style: ToggleStyle.Switch);
        UiFactory.CreateSlider(panel.Transform, 0, 1, 0.5f);
        UiFactory.CreateDropdown(panel.Transform, new[] { "a", "b" });
        var field = UiFactory.CreateInputField(panel.Transform, "Placeholder", "text");
        var scroll = UiFactory.CreateScrollView(panel.Transform, out var content);
        scroll.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 300;
        // Twenty rows of 40 make 800 units of content in a view that prefers 300, so the scroll
        // view has more than it can show.
        for (int i = 0; i < 20; i++) UiFactory.CreateText(content.Transform, "Row " + i).SceneObject.AddComponent<LayoutElement>().PreferredHeight = 40;
        new SceneObject("Overlay").AddComponent<OverlayProbe>();
        ui.MoveTo(field.RectTransform.GetScreenRect().Center);
        ui.Click(field.RectTransform.GetScreenRect().Center); // a focused field with a blinking caret
        // Lets layout, focus and first-use costs settle before the measurement starts.
        ui.Step(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        ui.Step(120);
        // Taken before the asserts, so that nothing they allocate is counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // This and the draw list check guard against an empty pass: zero bytes would mean little
        // if the field had lost focus or hardly anything were drawn.
        Assert.True(field.IsFocused);
        Assert.True(ui.Canvas.DrawList.Count > 30);
        Assert.Equal(0, allocated);
    }

    private sealed class OverlayProbe : OverlayBehaviour
    {
        /// <summary>
        /// Created on the first OnGui and reused after that, so the probe adds no delegate
        /// allocation of its own to the measured frames.
        /// </summary>
        private Action<int>? _contents;

        protected override void OnGui()
        {
            _contents ??= _ => Gui.Label(new Rect(0, 0, 200, 80), "60.0");
            Gui.Window(0, new Rect(10, 10, 200, 80), _contents);
        }
    }
}
