/*
 * Checks the prize wheel that is paid from a budget of its own. Queued random numbers fix the
 * stop, and the fixture's host is stepped to turn the disc. A turn costs 300 from the wheel's
 * budget, whereas the prize goes to the player's currency when the spin ends. The tests follow a
 * whole spin frame by frame, freeze the game clock in mid-spin, and ask for a second spin while
 * the first is running.
 */
using Sideways.Engine;
using Sideways.Game.Core;
using Sideways.Game.Rewards;

namespace Sideways.Game.Tests.Rewards;

public class CarkManagerTests
{
    /// <summary>
    /// The stop is (index + 1) * 30 degrees, so index 2 stops at 90 and index 11 at 360. The last
    /// value is the resting angle without its full turns: 360 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(11, 360, 1000, 0f)]
    [InlineData(2, 90, 700, -90f)]
    [InlineData(0, 30, 300, -30f)]
    public void A_spin_eases_out_lands_on_its_stop_and_pays_the_prize_under_the_pointer(int index, int stop, int prize, float reduced)
    {
        using var f = new WheelFixture();
        var wheel = PrizeWheelPanel.Build(f.Slot.Transform);
        wheel.Random = new QueuedRandom(index);
        int before = VX_API.GetCurrency();
        f.Host.Step();

        wheel.TurnWheel();
        Assert.Equal("-300", wheel.CoinsDeltaText!.Content);
        var angles = new List<float>();
        while (wheel.IsSpinning)
        {
            f.Host.Step();
            angles.Add(MathUtil.ToEuler(wheel.Circle!.Transform.LocalRotation).Z);
        }

        // 1800 degrees are five full turns. For the stop at 90 the disc turns to -1890, which is
        // the same position as -90, the next start angle.
        Assert.Equal(-(stop + 1800f), wheel.FinalAngle);
        Assert.Equal(reduced, wheel.StartAngle);
        Assert.Equal(prize, wheel.LastPrize);
        // The wallet gains the whole prize; the 300 shown as the cost is not taken from it.
        Assert.Equal(before + prize, VX_API.GetCurrency());
        Assert.Equal(prize, wheel.Popup!.ShownPrize);
        Assert.Equal(prize.ToString(), WheelFixture.LabelUnderPointer(wheel.Circle!));
        Assert.Equal("+" + prize + " Para kazandın", wheel.CoinsDeltaText.Content);
        // The pegs click through five turns and more, but never faster than the ticker allows.
        Assert.InRange(wheel.Ticker!.TickCount, 30, (int)(wheel.Ticker.MaxTicksPerSecond * WheelMath.SpinSeconds) + 1);
        // Ease-out: the disc turns far slower in the last frames than in the middle of the spin.
        float Speed(int i) => MathF.Abs(Wrapped(angles[i] - angles[i - 1]));
        int n = angles.Count;
        Assert.True(Speed(n - 2) < Speed(n / 2) / 20);

        f.Host.StepSeconds(1.1f);
        Assert.False(wheel.CoinsDeltaText.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Brings the difference of two angles into -180 to 180, so that crossing the end of the Euler
    /// range does not look like a jump: from 179 to -179 is -358, which becomes 2.
    /// </summary>
    private static float Wrapped(float degrees)
    {
        degrees %= 360f;
        return degrees > 180 ? degrees - 360 : degrees < -180 ? degrees + 360 : degrees;
    }

    [Fact]
    public void The_budget_gates_the_button_and_a_frozen_game_does_not_turn()
    {
        using var f = new WheelFixture();
        var wheel = PrizeWheelPanel.Build(f.Slot.Transform);
        wheel.CurrentCoinsAmount = 400;
        wheel.Random = new QueuedRandom(4);
        f.Host.Step();
        Assert.True(wheel.TurnButton!.Interactable);

        // With the time scale at zero, six seconds of stepping neither end the spin nor pay the
        // prize, so the spin runs on game time.
        f.Host.Context.Clock.TimeScale = 0;
        wheel.TurnWheel();
        int before = VX_API.GetCurrency();
        f.Host.StepSeconds(6);
        Assert.True(wheel.IsSpinning);
        Assert.Equal(before, VX_API.GetCurrency());

        f.Host.Context.Clock.TimeScale = 1;
        f.Host.StepSeconds(4.2f);
        Assert.False(wheel.IsSpinning);
        // 400 less the cost of 300 leaves 100. The prize does not refill the budget, so the button
        // stays off.
        Assert.Equal("100", wheel.CurrentCoinsText!.Content);
        Assert.False(wheel.TurnButton.Interactable);
    }

    [Fact]
    public void A_spin_asked_for_while_one_runs_follows_it_and_both_pay()
    {
        using var f = new WheelFixture();
        var wheel = PrizeWheelPanel.Build(f.Slot.Transform);
        wheel.Random = new QueuedRandom(11, 2);
        int before = VX_API.GetCurrency();
        f.Host.Step();

        wheel.TurnWheel();
        f.Host.StepSeconds(2);
        wheel.TurnWheel();
        f.Host.StepSeconds(2.5f);
        // 4.5 s after the first click the first spin has paid its 1000 and the second, asked for
        // at 2 s, is under way. It adds 700 by 9 s.
        Assert.Equal(before + 1000, VX_API.GetCurrency());
        Assert.True(wheel.IsSpinning);
        f.Host.StepSeconds(4.5f);
        Assert.Equal(before + 1700, VX_API.GetCurrency());
        Assert.Equal(400, wheel.CurrentCoinsAmount);
    }
}
