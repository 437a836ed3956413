/*
 * Checks the results card animations: rows that slide in from the left and numbers that count up
 * from zero. NewCanvas prepares a host with a slide sound and a main camera, and Slider builds a
 * row that can wait for another and carry a counting label. A row counts as ended only once its
 * count is done, which is what lets a chain run in turn. Both animations run on real time, so
 * several cases use a time scale of 0.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Audio;
using Sideways.Engine.Rendering;
using Sideways.Engine.UI;
using Sideways.Game.Platform;
using Sideways.Game.Tests.Core;
using Sideways.Game.Ui;

namespace Sideways.Game.Tests.Ui;

public class SlideAndCountTests
{
    private static (HeadlessHost host, Transform canvas) NewCanvas(float frameTime = 1f / 60f)
    {
        var host = GameFixture.NewHost();
        host.FrameTime = frameTime;
        // 96,000 mono samples at 48 kHz last two seconds, longer than a slide, so a sound that
        // stops at arrival was cut and did not simply run out.
        GameSounds.Register(host.Context, SoundBank.UiSlideName, AudioClip.Create(SoundBank.UiSlideName, new float[48000 * 2], 1, 48000));
        // The slide's audio source is placed under the main camera, so the scene needs one.
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        return (host, UiFactory.CreateCanvas("Canvas").Transform);
    }

    private static VX_ButtonSlideAnimation Slider(Transform parent, string name, Vector2 designed, VX_ButtonSlideAnimation? after = null,
        string? countLabel = null)
    {
        // Built inactive so the designed position, the predecessor and the label are in place
        // before the row becomes active and is moved to its start.
        var obj = new SceneObject(name, parent, active: false);
        RectTransform.GetOrAdd(obj).AnchoredPosition = designed;
        var slide = obj.AddComponent<VX_ButtonSlideAnimation>();
        slide.playWhenThisEnds = after;
        if (countLabel != null)
        {
            var label = new SceneObject("Value", obj.Transform);
            label.AddComponent<Text>().Content = countLabel;
            label.AddComponent<VX_CountAnimation>();
        }
        obj.SetActive(true);
        return slide;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_left_slide_starts_far_left_and_arrives_on_real_time(float timeScale)
    {
        var (host, canvas) = NewCanvas();
        using var _ = host;
        host.Context.Clock.TimeScale = timeScale;
        var slide = Slider(canvas, "Row", new Vector2(120, -40));
        var rect = slide.getRect!;
        host.Step();
        Assert.Equal(new Vector2(-2000, -40), rect.AnchoredPosition);

        slide.Animate();
        // From -2000 to 120 is 2120 units, which takes 0.424 s at 5000 units per second. Stopping
        // 0.02 s short leaves the row under way, and two more frames of about 0.033 s carry it
        // past the end.
        host.StepSeconds(2120f / 5000f - 0.02f);
        Assert.False(slide.endedAnimation);
        host.Step(2);
        Assert.True(slide.endedAnimation);
        Assert.Equal(new Vector2(120, -40), rect.AnchoredPosition);
        Assert.False(slide.Enabled);
    }

    [Fact]
    public void Chained_slides_arrive_in_turn_and_a_running_count_holds_back_the_next()
    {
        var (host, canvas) = NewCanvas();
        using var _ = host;
        var first = Slider(canvas, "First", new Vector2(0, 100), countLabel: "30000");
        var second = Slider(canvas, "Second", new Vector2(0, 0), after: first);
        var third = Slider(canvas, "Third", new Vector2(0, -100), after: second);
        // Starts the slides and then has the labels take their targets, which resets the shown
        // text to 0 before any frame runs.
        canvas.SceneObject.BroadcastMessage(VX_UICanvasManager.AnimateMessage);
        canvas.SceneObject.BroadcastMessage(VX_UICanvasManager.GetNumberMessage);
        var count = first.GetComponentInChildren<VX_CountAnimation>()!;
        Assert.Equal("0", count.text!.Content);

        // The slide covers 2000 units in 0.4 s, so the row is in place, but it does not report its
        // end while the count is running.
        host.StepSeconds(0.5f); // the first has arrived; its count runs for two seconds
        Assert.True(count.actNow);
        Assert.False(first.endedAnimation);
        Assert.Equal(new Vector2(-2000, 0), second.getRect!.AnchoredPosition);

        // At 2.5 s the count has ended and the second row is moving but has not arrived, so the
        // third still waits off screen.
        host.StepSeconds(2f);
        Assert.Equal("30000", count.text.Content);
        Assert.True(first.endedAnimation);
        Assert.NotEqual(new Vector2(-2000, 0), second.getRect.AnchoredPosition);
        Assert.Equal(new Vector2(-2000, -100), third.getRect!.AnchoredPosition);

        // Each remaining slide needs about 0.4 s, so both fit into this second.
        host.StepSeconds(1f);
        Assert.True(second.endedAnimation);
        Assert.True(third.endedAnimation);
    }

    [Theory]
    [InlineData(1f / 30f, 1f)]
    [InlineData(1f / 60f, 1f)]
    [InlineData(1f / 144f, 1f)]
    [InlineData(1f / 60f, 0f)]
    [InlineData(1f / 60f, 0.5f)]
    public void Thirty_thousand_counts_up_in_two_seconds(float frameTime, float timeScale)
    {
        var (host, canvas) = NewCanvas(frameTime);
        using var _ = host;
        host.Context.Clock.TimeScale = timeScale;
        // A long silent tick: each play stays alive as its own voice, so the voices count the ticks.
        host.Context.SetService(new Sideways.Engine.UI.UiSounds { Tick = Sideways.Engine.Audio.AudioClip.Create("tick", new float[48000 * 10], 1, 48000) });
        // The comma checks that a thousands separator is accepted when the target is read.
        var label = UiFactory.CreateText(canvas, "30,000");
        var count = label.SceneObject.AddComponent<VX_CountAnimation>();
        count.GetNumber();
        Assert.Equal(30000f, count.originalValue);
        count.Count();

        // 30000 in two seconds is 15000 per second, so about 28500 is expected here; the range
        // allows for frame rounding.
        host.StepSeconds(1.9f);
        Assert.False(count.endedAnimation);
        Assert.InRange(float.Parse(label.Content), 27000f, 29000f);
        // The extra frame and a half makes sure the last step has run at each of the tested frame
        // rates.
        host.StepSeconds(0.1f + frameTime * 1.5f);
        Assert.True(count.endedAnimation);
        Assert.Equal("30000", label.Content);
        // It ticks while it runs, about every 50 ms of real time, however fast the frames come.
        Assert.InRange(host.Context.Audio.VoiceCount, 25, 41);
    }

    /// <summary>
    /// Surrounding spaces, a sign and decimals are accepted. Text with a currency sign or letters
    /// stays as shown and leaves the target at 0.
    /// </summary>
    [Theory]
    [InlineData("1250", "0", 1250f)]
    [InlineData(" -12.5 ", "0", -12.5f)]
    [InlineData("12 \u20BA", "12 \u20BA", 0f)]
    [InlineData("FINISH", "FINISH", 0f)]
    public void GetNumber_takes_a_number_and_leaves_anything_else(string shown, string after, float target)
    {
        var (host, canvas) = NewCanvas();
        using var _ = host;
        var label = UiFactory.CreateText(canvas, shown);
        var count = label.SceneObject.AddComponent<VX_CountAnimation>();
        count.GetNumber();
        Assert.Equal(after, label.Content);
        Assert.Equal(target, count.originalValue);
    }

    [Fact]
    public void A_second_GetNumber_keeps_the_first_target()
    {
        // A level success starts the results panel twice in one frame; the totals must not count to the "0" shown.
        var (host, canvas) = NewCanvas();
        using var _ = host;
        var label = UiFactory.CreateText(canvas, "1250");
        var count = label.SceneObject.AddComponent<VX_CountAnimation>();
        count.GetNumber();
        // By now the label shows 0, so reading it again would replace the target of 1250 with 0.
        count.GetNumber();
        count.Count();
        host.StepSeconds(0.5f);
        Assert.Equal("1250", label.Content);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_slide_sound_plays_either_way_and_is_cut_at_arrival_only_with_playSound(bool playSound, bool playingAfter)
    {
        var (host, canvas) = NewCanvas();
        using var _ = host;
        var slide = Slider(canvas, "Row", Vector2.Zero);
        slide.playSound = playSound;
        slide.Animate();
        host.Step(2);
        var source = slide.slidingAudioSource;
        Assert.NotNull(source);
        Assert.Equal(Camera.MainOf(host.Context)!.SceneObject, source!.Transform.Root.SceneObject);
        Assert.True(source.IsPlaying);
        // The slide takes 0.4 s and is over by now, while the two-second clip is still playing
        // unless the arrival stopped it.
        host.StepSeconds(0.5f);
        Assert.True(slide.endedAnimation);
        Assert.Equal(playingAfter, source.IsPlaying);
    }
}
