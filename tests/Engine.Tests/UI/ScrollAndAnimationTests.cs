/*
 * Checks scrolling, clipping and the two animation components over simulated time. List30 builds a
 * clamped list of 30 rows for the scroll tests, and PopUp builds an animator with hidden, showing
 * and idle states for the animator tests. Scroll results are read from the content's offset, where
 * 0 is the top and larger values show later rows. Animation results are sampled after StepSeconds
 * has advanced the host.
 */
using System.Numerics;
using Sideways.Engine.UI;

namespace Sideways.Engine.Tests.UI;

public class ScrollAndAnimationTests
{
    private static (ScrollRect scroll, RectTransform content) List30(UiScene ui)
    {
        var scroll = UiFactory.CreateScrollView(ui.Root, out var content, spacing: 0);
        scroll.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(100, -100), new Vector2(600, 416));
        scroll.RectTransform.Pivot = new Vector2(0, 1);
        // Clamping stops the content exactly at its ends, and 100 units per wheel notch keeps the
        // expected offsets round.
        scroll.MovementType = ScrollMovementType.Clamped;
        scroll.ScrollSensitivity = 100;
        for (int i = 0; i < 30; i++)
        {
            var row = UiFactory.CreateText(content.Transform, "Row " + i, 30, name: "Row " + i);
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 50;
        }
        ui.Step(2);
        return (scroll, content);
    }

    [Fact]
    public void WheelScrollsTheContent_StaysWithinTheEnds_AndMovesTheScrollbar()
    {
        using var ui = new UiScene();
        var (scroll, content) = List30(ui);
        // Viewport 400 tall (8 padding top and bottom), content 30 × 50 = 1500: 1100 hidden.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        ui.MoveTo(new Vector2(300, 300));
        ui.Scroll(-2); // towards the user: later rows
        Assert.Equal(200, content.AnchoredPosition.Y, 3);
        // The normalized position runs from 1 at the top to 0 at the bottom. With 200 of the 1100
        // hidden units scrolled it is about 0.818.
        Assert.Equal(1 - 200f / 1100, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(scroll.VerticalNormalizedPosition, scroll.VerticalScrollbar!.Value, 3);

        // Five notches back would give 200 - 500 = -300, so the offset is held at 0. The 50
        // notches below ask for 5000 and are held at 1100.
        ui.Scroll(5);
        Assert.Equal(0, content.AnchoredPosition.Y, 3);

        ui.Scroll(-50);
        Assert.Equal(1100, content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        // No frame is run after this assignment, so setting the bar's value has to move the
        // content at once.
        scroll.VerticalScrollbar.Value = 1; // the bar drives the content too
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void DraggingTheListScrollsIt_AndAPressThatBecomesADragClicksNothing()
    {
        using var ui = new UiScene();
        var (scroll, content) = List30(ui);
        // Without inertia the content stops where the drag leaves it, so the offset can be
        // compared with the 150 px travelled.
        scroll.Inertia = false;
        int clicks = 0;
        var row = content.Transform.GetChild(2).SceneObject;
        row.AddComponent<Image>().Color = new Color(1, 1, 1, 0.1f);
        row.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var start = row.GetComponent<RectTransform>()!.GetScreenRect().Center;

        ui.Drag(start, start - new Vector2(0, 150));
        Assert.Equal(150, content.AnchoredPosition.Y, 1);
        Assert.Equal(0, clicks);

        // This drag pulls down by 700 with just 150 left to scroll back, so it also tests the
        // upper limit.
        ui.Drag(new Vector2(300, 200), new Vector2(300, 900)); // past the top: held at the end
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void RowsOutsideTheViewportAreClippedFromTheDrawList()
    {
        using var ui = new UiScene();
        List30(ui);
        var drawn = new HashSet<string>();
        foreach (var c in ui.Canvas.DrawList.Commands)
            if (c.Kind == UiDrawKind.Text) drawn.Add(c.Text!);
        // The 400 px viewport shows eight rows of 50, numbers 0 to 7. Row 8 starts exactly on the
        // lower edge, and the test makes no claim about it.
        Assert.Contains("Row 0", drawn);
        Assert.Contains("Row 7", drawn);
        Assert.DoesNotContain("Row 9", drawn);
        Assert.DoesNotContain("Row 29", drawn);
    }

    private static Animator PopUp(UiScene ui, out CanvasGroup group)
    {
        var panel = UiFactory.CreatePanel(ui.Root, "Popup");
        group = panel.SceneObject.AddComponent<CanvasGroup>();
        var animator = panel.SceneObject.AddComponent<Animator>();
        animator.AddState("Hidden", new AnimationClip("Hidden").Alpha(AnimationKey.At(0, 0f)));
        animator.AddState("Show", new AnimationClip("Show")
            .Alpha(AnimationKey.At(0, 0f), AnimationKey.At(0.5f, 1f))
            .Scale(AnimationKey.At(0, 0.5f), AnimationKey.At(0.5f, 1f)));
        animator.AddState("Idle");
        // A null source lets the trigger start "Show" from whatever state is current. The next
        // transition has no trigger and is taken when the "Show" clip ends.
        animator.AddTransition(null, "Show", trigger: "Info");
        animator.AddTransition("Show", "Idle");
        return animator;
    }

    [Fact]
    public void AnimatorPlaysStatesOnTriggersAndMovesOnWhenAClipEnds()
    {
        using var ui = new UiScene();
        var animator = PopUp(ui, out var group);
        ui.Step();
        Assert.Equal("Hidden", animator.CurrentStateName);
        Assert.Equal(0f, group.Alpha);

        animator.SetTrigger("Info");
        ui.Host.StepSeconds(0.25f);
        Assert.Equal("Show", animator.CurrentStateName);
        Assert.True(animator.IsPlaying);
        // A quarter second is half of the 0.5 s clip: alpha is near 0.5 and scale near 0.75. The
        // ranges leave room for frame steps.
        Assert.InRange(group.Alpha, 0.4f, 0.6f);
        Assert.InRange(animator.Transform.LocalScale.X, 0.7f, 0.8f);

        ui.Host.StepSeconds(0.5f);
        // By now 0.75 s have passed, more than the clip's length. "Idle" has no clip, so alpha and
        // scale keep the final values of "Show".
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1f, animator.Transform.LocalScale.X);

        animator.Play("Show");
        // Play applies the clip's first key immediately; no frame is run in between.
        Assert.Equal(0f, group.Alpha);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 1f)]
    public void PausedGameStopsScaledAnimationsOnly(AnimatorUpdateMode mode, float alphaAfter)
    {
        using var ui = new UiScene();
        var animator = PopUp(ui, out var group);
        animator.UpdateMode = mode;
        ui.Step();
        ui.Context.Clock.TimeScale = 0;
        animator.Play("Show");
        // 0.6 s outlasts the 0.5 s clip, so the unscaled animator reaches 1. With a time scale of
        // 0 the normal one stays on the first key, at 0.
        ui.Host.StepSeconds(0.6f);
        Assert.Equal(alphaAfter, group.Alpha);
    }

    [Fact]
    public void AnimationPlaysNamedClips()
    {
        using var ui = new UiScene();
        var panel = UiFactory.CreatePanel(ui.Root, "Store");
        var anim = panel.SceneObject.AddComponent<Animation>();
        // Turned off so that the first frame starts no clip, and the explicit Play below is what
        // sets the panel moving.
        anim.PlayAutomatically = false;
        anim.AddClip(AnimationClip.SlideIn("StoreSlideGold", new Vector2(-800, 0), 0.4f));
        anim.AddClip(AnimationClip.SlideIn("StoreSlidecash", new Vector2(800, 0), 0.4f));
        ui.Step();
        Assert.False(anim.IsPlaying());

        Assert.True(anim.Play("StoreSlidecash"));
        // The starting offset is in place as soon as Play returns, before any frame.
        Assert.Equal(800, panel.Transform.LocalPosition.X);
        ui.Host.StepSeconds(0.2f);
        Assert.True(anim.IsPlaying("StoreSlidecash"));
        Assert.False(anim.IsPlaying("StoreSlideGold"));
        // Halfway through 0.4 s the panel must be strictly between its ends; the wide range leaves
        // the easing curve open.
        Assert.InRange(panel.Transform.LocalPosition.X, 1, 799);

        ui.Host.StepSeconds(0.3f);
        Assert.False(anim.IsPlaying());
        // 0.5 s in all is past the clip's end, so the panel rests exactly at 0. An unknown clip
        // name makes Play return false instead of throwing.
        Assert.Equal(0, panel.Transform.LocalPosition.X);
        Assert.False(anim.Play("Missing"));
    }
}
