/*
 * Checks two kinds of on-screen message: the single-line informer and the panel displayer with its
 * typed panels. Both close on timers that run from the message that started them, so the tests
 * step time to either side of those moments. The informer is also a single instance that must
 * outlive scene changes.
 */
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Ui;

namespace Sideways.Game.Tests.Ui;

public class InformerTests
{
    [Fact]
    public void An_early_message_timer_clears_a_later_message()
    {
        using var host = new HeadlessHost();
        var informer = VX_UIInformer.EnsureCreated(host.Context);
        Assert.Same(informer, VX_UIInformer.EnsureCreated(host.Context));
        var line = informer.infoText!;

        informer.Info("Not enough coins");
        host.StepSeconds(1.9f);     // still up just before its two seconds run out
        Assert.Equal("Not enough coins", line.Content);
        informer.Info("Connected");
        host.Step();
        Assert.Equal("Connected", line.Content);
        Assert.True(informer.backdrop!.ActiveSelf);
        // The first message's timer runs out at 2 s and clears whatever is showing, so the second
        // message lasts only about 0.1 s. Its own timer ends near 3.9 s.
        host.StepSeconds(0.1f);     // 2 s after the first message
        Assert.Equal("", line.Content);
        Assert.False(informer.backdrop.ActiveSelf);
        host.StepSeconds(2f);       // the second clear finds an empty line
        Assert.Equal("", line.Content);
    }

    [Fact]
    public void The_first_informer_to_start_stays_in_charge_across_scenes()
    {
        using var host = new HeadlessHost();
        var ctx = host.Context;
        // The first of the two informers takes charge and the duplicate is removed, as is the one
        // the next scene brings.
        ctx.Scenes.Register("Menu", _ => { Informer("Menu Informer A"); Informer("Menu Informer B"); });
        ctx.Scenes.Register("Track", _ => Informer("Track Informer"));
        ctx.Scenes.LoadImmediate("Menu");
        host.Step();
        var first = VX_UIInformer.Instance!;
        Assert.Equal("Menu Informer A", first.Name);
        Assert.Null(ctx.FindObject("Menu Informer B"));

        ctx.Scenes.LoadScene("Track");
        host.Step(2);
        Assert.Same(first, VX_UIInformer.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Null(ctx.FindObject("Track Informer"));
    }

    private static void Informer(string name)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<Text>();
        obj.AddComponent<VX_UIInformer>();
    }

    [Fact]
    public void A_typed_panel_closes_three_seconds_after_it_opened_taking_later_panels_with_it()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas();
        var displayer = InfoDisplayerBuilder.Build(canvas.Transform);
        host.Step();

        displayer.ShowInfo("ignored", "You got 500 coins", VX_InfoDisplayer.InfoType.Rewarded);
        Assert.True(displayer.reward!.ActiveSelf);
        Assert.Equal("You got 500 coins", displayer.rewardDescText!.Content);
        host.StepSeconds(1f);
        displayer.ShowInfo("", "Saved", VX_InfoDisplayer.InfoType.Info);
        // Brings the total to 3.05 s since the first panel opened. The second has been up for only
        // 2.05 s, yet closes with it.
        host.StepSeconds(2.05f);
        Assert.False(displayer.reward.ActiveSelf);
        Assert.False(displayer.info!.ActiveSelf);

        // A type that matches none of the three panels must open nothing.
        displayer.ShowInfo("", "nothing", (VX_InfoDisplayer.InfoType)7);
        Assert.False(displayer.notEnoughMoney!.ActiveSelf || displayer.reward.ActiveSelf || displayer.info.ActiveSelf);
    }
}
