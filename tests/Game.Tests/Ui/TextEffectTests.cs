/*
 * Tests two UI effects, one that recolours and shakes a text label and one that fades a panel in.
 * A headless host steps the engine by frames or game seconds, so nothing waits on a real clock.
 * The label tests start from Watched, which builds the scene and can run it past the first second,
 * while the fade test builds its own panel. Each test then changes the label or toggles the panel,
 * steps on and reads colour, position or alpha back.
 */
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Ui;

namespace Sideways.Game.Tests.Ui;

public class TextEffectTests
{
    private static readonly Color Red = new(1, 0, 0, 1);

    /// <summary>
    /// The caller must dispose the returned host. With settle false the game is still inside its
    /// first second on return.
    /// </summary>
    private static (HeadlessHost host, Text label, VX_AnimateTextOnChange fx) Watched(string text, bool settle = true)
    {
        var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas();
        var label = UiFactory.CreateText(canvas.Transform, text, color: Color.White);
        var fx = label.SceneObject.AddComponent<VX_AnimateTextOnChange>();
        fx.changeColorToRedOnLowerValue = true;
        if (settle) host.StepSeconds(1.05f); // effects start once the game has run a second
        return (host, label, fx);
    }

    /// <summary>
    /// The comparison is strict: "12 X" counts as 0, which is not lower than the 0 before it, so
    /// the label stays white.
    /// </summary>
    [Theory]
    [InlineData("500", "450", true)]
    [InlineData("500", "600", false)]
    [InlineData("500", "500 M", true)]  // not a number counts as 0
    [InlineData("0", "12 X", false)]
    public void A_lower_number_turns_the_label_red(string before, string after, bool red)
    {
        var (host, label, _) = Watched(before);
        using var _ = host;
        label.Content = after;
        host.Step();
        Assert.Equal(red ? Red : Color.White, label.Color);
    }

    [Fact]
    public void Changes_in_the_first_second_do_nothing_and_its_colour_is_the_one_faded_back_to()
    {
        var (host, label, fx) = Watched("500", settle: false);
        using var _ = host;
        host.Step();
        label.Content = "100";
        label.Color = Color.Yellow;
        host.StepSeconds(0.5f);
        Assert.Equal(Color.Yellow, label.Color);
        // This brings the total past 1.1 seconds, so the effect starts and takes its default
        // colour from the yellow label, not from the white it was created with.
        host.StepSeconds(0.6f);
        Assert.Equal(Color.Yellow, fx.defColor);
    }

    [Fact]
    public void A_shake_stays_within_half_its_range_and_ends_where_it_started()
    {
        var (host, label, fx) = Watched("1");
        using var _ = host;
        var start = label.Transform.LocalPosition;
        fx.Shake();
        float widest = 0f;
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            var d = label.Transform.LocalPosition - start;
            widest = MathF.Max(widest, MathF.Max(MathF.Abs(d.X), MathF.Max(MathF.Abs(d.Y), MathF.Abs(d.Z))));
        }
        // It really moves: 15 random offsets of up to ±10 all staying under 1.2 has a chance of about 1e-14.
        Assert.InRange(widest, 1f, 10f);
        // The exact comparison below needs the shake to restore the position it started from, as
        // merely stopping would leave the last random offset.
        host.StepSeconds(0.1f);
        Assert.Equal(start, label.Transform.LocalPosition);
    }

    [Fact]
    public void A_fade_cut_short_starts_again_from_transparent()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas();
        // Created inactive so that the group and the fade are both attached before the panel is
        // first activated.
        var panel = UiFactory.CreateRect(canvas.Transform, "Panel", active: false);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        panel.SceneObject.AddComponent<VX_UIFade>();
        panel.SceneObject.SetActive(true);
        host.StepSeconds(0.2f);
        Assert.InRange(group.Alpha, 0.3f, 0.99f);

        // No frame is stepped between the toggles and the check, so activation itself must reset
        // the alpha.
        panel.SceneObject.SetActive(false);
        panel.SceneObject.SetActive(true);
        Assert.InRange(group.Alpha, 0f, 0.1f); // from 0, one frame's step in
        host.StepSeconds(1.05f);
        Assert.Equal(1f, group.Alpha);

        // Paused, the fade runs on game time and stays transparent.
        host.Context.Clock.TimeScale = 0f;
        host.Step();
        panel.SceneObject.SetActive(false);
        panel.SceneObject.SetActive(true);
        host.StepSeconds(1f);
        Assert.Equal(0f, group.Alpha);
    }
}
