/*
 * Checks what the fortune wheel charges and pays, and when it grants a free spin. Build gives a
 * panel a hand-moved clock and, where the sector matters, a scripted random source; clicks and
 * host steps then drive it. Two kinds of time are kept apart: host steps turn the disc, while the
 * ManualClock, with its wall time, uptime and boot, moves the countdown. Closing and reopening the
 * game is played by a second fixture over the same preferences and clock. The last class presses
 * the button while the disc is turning.
 */
using System.Globalization;
using Sideways.Engine.Preferences;
using Sideways.Game.Core;
using Sideways.Game.Rewards;

namespace Sideways.Game.Tests.Rewards;

public class FortuneWheelManagerTests
{
    private const string TicksKey = FortuneWheelManager.LAST_FREE_TURN_TIME_NAME;

    /// <summary>
    /// The interval is the given hours and seconds, with the minutes held at zero so the panel's
    /// own setting cannot add to it. Without a random source the wheel keeps its own, which suits
    /// tests that do not depend on the sector.
    /// </summary>
    private static FortuneWheelManager Build(WheelFixture f, ManualClock clock, int seconds = 10, int hours = 0, Random? random = null) =>
        TimedWheelPanel.Build(f.Slot.Transform, configure: w =>
        {
            w.TimeSource = clock;
            w.TimerMaxHours = hours;
            w.TimerMaxMinutes = 0;
            w.TimerMaxSeconds = seconds;
            if (random != null) w.Random = random;
        });

    [Fact]
    public void Paid_spin_charges_the_wallet_and_pays_the_sector_under_the_pointer()
    {
        using var f = new WheelFixture();
        var clock = new ManualClock();
        // r = 90 falls in the fourth sector (weights 30, 16, 40, 8 ...): the 500.
        var wheel = Build(f, clock, seconds: 3600, random: new QueuedRandom(90));
        f.Host.Step();
        int before = VX_API.GetCurrency();

        wheel.TurnWheelButtonClick();
        // The charge is taken in the click itself, before any step; the prize is paid only once
        // the disc has stopped.
        Assert.Equal(before - 300, VX_API.GetCurrency());
        Assert.Equal("-300", wheel.DeltaCoinsText!.Content);
        f.Host.StepSeconds(4.2f);

        Assert.False(wheel.IsSpinning);
        // The disc makes five full turns, 1800 degrees, on top of the angle that brings sector 3
        // of 8 under the pointer.
        Assert.Equal(WheelMath.StopAngle(3, 8) + 1800f, wheel.FinalAngle);
        Assert.Equal(before - 300 + 500, VX_API.GetCurrency());
        Assert.Equal(500, wheel.Popup!.ShownPrize);
        Assert.Equal("500", WheelFixture.LabelUnderPointer(wheel.Circle!));
        // The coin label trails the wallet, so it gets a little longer to reach the sum of -300
        // and +500.
        f.Host.StepSeconds(0.6f);
        Assert.Equal((before + 200).ToString(CultureInfo.InvariantCulture), wheel.CurrentCoinsText!.Content);
    }

    // The lowest and the highest draw the random source can give: the first sector and the last, the jackpot.
    [Theory]
    [InlineData(false, "100")]
    [InlineData(true, "2500")]
    public void Every_sector_on_the_disc_can_be_won_the_jackpot_too(bool highest, string prize)
    {
        using var f = new WheelFixture();
        var wheel = Build(f, new ManualClock(), seconds: 3600, random: new EdgeRandom(highest));
        f.Host.Step();
        int before = VX_API.GetCurrency();

        wheel.TurnWheelButtonClick();
        f.Host.StepSeconds(4.2f);

        Assert.Equal(prize, WheelFixture.LabelUnderPointer(wheel.Circle!));
        Assert.Equal(before - 300 + int.Parse(prize, CultureInfo.InvariantCulture), VX_API.GetCurrency());
    }

    [Fact]
    public void Paid_spin_needs_the_wallet_to_cover_it()
    {
        using var f = new WheelFixture();
        // One coin short of the price of 300.
        f.Preferences.SetInt(VX_API.CurrencyKey, 299);
        var wheel = Build(f, new ManualClock(), seconds: 3600);
        f.Host.Step();
        Assert.False(wheel.PaidTurnButton!.Interactable);

        // Calls the handler directly, past the disabled button, so the handler has to check the
        // wallet itself.
        wheel.TurnWheelButtonClick();
        f.Host.Step();
        Assert.False(wheel.IsSpinning);
        Assert.Equal(299, VX_API.GetCurrency());
    }

    [Fact]
    public void Free_spin_comes_after_the_interval_and_the_countdown_survives_a_restart()
    {
        // The store and the clock outlive the fixtures; they are all that one session hands to the
        // next.
        var prefs = new MemoryPreferenceStore();
        var clock = new ManualClock();
        using (var f = new WheelFixture(prefs))
        {
            var wheel = Build(f, clock);
            f.Host.Step();
            Assert.Equal("00:00:10", wheel.NextFreeTurnTimerText!.Content);
            clock.Advance(TimeSpan.FromSeconds(10));
            // The label and the buttons follow the clock only when the host steps.
            f.Host.Step();
            Assert.Equal("Ready!", wheel.NextFreeTurnTimerText.Content);
            Assert.True(wheel.FreeTurnButton!.SceneObject.ActiveSelf);
            Assert.False(wheel.PaidTurnButton!.SceneObject.ActiveSelf);

            int before = VX_API.GetCurrency();
            wheel.TurnWheelButtonClick();
            Assert.Equal(before, VX_API.GetCurrency());
            // The time of the free spin is stored at the click, not when the disc stops, so
            // closing the game mid-spin cannot give the turn back.
            Assert.Equal(clock.Now.Ticks.ToString(CultureInfo.InvariantCulture), prefs.GetString(TicksKey));
            Assert.False(wheel.IsFreeTurnAvailable);
            clock.Advance(TimeSpan.FromSeconds(4));
            f.Host.Step();
        }

        // Restarted four seconds after the free spin: six seconds to go, not a fresh ten.
        clock.Advance(TimeSpan.FromSeconds(2));
        using (var f = new WheelFixture(prefs))
        {
            var wheel = Build(f, clock);
            f.Host.Step();
            // Four seconds passed before the game closed and two while it was closed: 10 - 6
            // leaves 4.
            Assert.Equal("00:00:04", wheel.NextFreeTurnTimerText!.Content);
            clock.Advance(TimeSpan.FromSeconds(4));
            f.Host.Step();
            Assert.True(wheel.IsFreeTurnAvailable);

            // The game closes with no further step, and the next session must still start from the
            // full ten seconds.
            wheel.ResetTimer();
        }
        using (var f = new WheelFixture(prefs))
        {
            var wheel = Build(f, clock);
            f.Host.Step();
            Assert.Equal("00:00:10", wheel.NextFreeTurnTimerText!.Content);
        }
    }

    /// <summary>
    /// Each trick moves the wall time alone and leaves the uptime as it was.
    /// </summary>
    public static TheoryData<string, Action<ManualClock>> ClockTricks => new()
    {
        // Wall clock moved forward by less than the interval while the game runs.
        { "forward in session", c => c.Now += TimeSpan.FromMinutes(50) },
        // Wall clock moved back before the last free spin.
        { "backward in session", c => c.Now -= TimeSpan.FromDays(3) },
    };

    [Theory]
    [MemberData(nameof(ClockTricks))]
    public void Moving_the_clock_while_the_game_runs_grants_nothing(string _, Action<ManualClock> trick)
    {
        using var f = new WheelFixture();
        var clock = new ManualClock();
        var wheel = Build(f, clock, seconds: 0, hours: 1);
        f.Host.Step();
        // One minute of uptime is the only time that really passes, which leaves 59 of the 60. Had
        // the jump of 50 minutes counted, the label would show 00:10:00.
        clock.Uptime += 60_000;
        trick(clock);
        f.Host.Step();
        Assert.False(wheel.IsFreeTurnAvailable);
        Assert.Equal("00:59:00", wheel.NextFreeTurnTimerText!.Content);
    }

    /// <summary>
    /// Each row gives what happens between sessions and what a 24-hour countdown then shows. On the
    /// same boot, 600,000 ms of uptime is ten minutes, leaving 23:50:00. After a reboot, 3 hours
    /// off and 2 hours up count as 5, leaving 19:00:00, and 23 with 2 make 25, which is ready. With
    /// the wall clock set back, only the 2 hours of uptime count, leaving 22:00:00.
    /// </summary>
    public static TheoryData<string, Action<ManualClock>, string> BetweenSessions => new()
    {
        // Same boot: ten real minutes, whatever the wall clock was set to meanwhile.
        { "clock forward", c => { c.Uptime += 600_000; c.Now += TimeSpan.FromHours(30); }, "23:50:00" },
        { "clock back", c => { c.Uptime += 600_000; c.Now -= TimeSpan.FromDays(2); }, "23:50:00" },
        // A reboot: the wall clock counts the time the machine was off, and this boot's own uptime counts at least.
        { "reboot, a day later", c => c.Reboot(TimeSpan.FromHours(23), TimeSpan.FromHours(2)), "Ready!" },
        { "reboot, hours later", c => c.Reboot(TimeSpan.FromHours(3), TimeSpan.FromHours(2)), "19:00:00" },
        { "reboot, clock back", c => { c.Reboot(TimeSpan.FromHours(3), TimeSpan.FromHours(2)); c.Now -= TimeSpan.FromDays(3); }, "22:00:00" },
    };

    // A day's interval; the free spin is taken an hour after the machine booted, then the game is closed.
    [Theory]
    [MemberData(nameof(BetweenSessions))]
    public void The_countdown_across_sessions_counts_real_time_only(string _, Action<ManualClock> between, string shown)
    {
        var prefs = new MemoryPreferenceStore();
        var clock = new ManualClock { Uptime = 3_600_000 };
        // The last free spin is put two days back, so the first session opens with one ready to
        // take.
        prefs.SetString(TicksKey, clock.Now.AddDays(-2).Ticks.ToString(CultureInfo.InvariantCulture));
        using (var f = new WheelFixture(prefs))
        {
            var wheel = Build(f, clock, seconds: 0, hours: 24);
            f.Host.Step();
            Assert.True(wheel.IsFreeTurnAvailable);
            wheel.TurnWheelButtonClick();
            f.Host.StepSeconds(4.2f);
            Assert.False(wheel.IsFreeTurnAvailable);
        }

        between(clock);
        using (var f = new WheelFixture(prefs))
        {
            var wheel = Build(f, clock, seconds: 0, hours: 24);
            f.Host.Step();
            Assert.Equal(shown, wheel.NextFreeTurnTimerText!.Content);
            Assert.Equal(shown == "Ready!", wheel.FreeTurnButton!.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_save_without_its_boot_trusts_the_wall_clock_but_not_a_time_in_the_future()
    {
        using var f = new WheelFixture();
        var clock = new ManualClock();
        // Saved by an earlier version of the game: the time and an uptime, no boot.
        f.Preferences.SetString(TicksKey, clock.Now.AddDays(2).Ticks.ToString(CultureInfo.InvariantCulture));
        f.Preferences.SetString(FortuneWheelManager.LastFreeTurnUptimeKey, "1000");
        var wheel = Build(f, clock, seconds: 0, hours: 1);
        f.Host.Step();
        Assert.Equal("01:00:00", wheel.NextFreeTurnTimerText!.Content);
        Assert.Equal(clock.Now.Ticks.ToString(CultureInfo.InvariantCulture), f.Preferences.GetString(TicksKey));
        // The save now carries its boot, so the next session can tell whether the uptime still
        // belongs to the same run of the machine.
        Assert.Equal(clock.Boot, f.Preferences.GetString(FortuneWheelManager.LastFreeTurnBootKey));
    }

    /// <summary>
    /// The number of twenty nines is past the range of a 64-bit integer, and -5 is a number but no
    /// possible count of ticks for a date.
    /// </summary>
    [Theory]
    [InlineData("not a number")]
    [InlineData("-5")]
    [InlineData("99999999999999999999")]
    [InlineData("")]
    public void A_stored_time_that_does_not_parse_restarts_the_countdown(string stored)
    {
        using var f = new WheelFixture();
        f.Preferences.SetString(TicksKey, stored);
        var clock = new ManualClock();
        var wheel = Build(f, clock);
        f.Host.Step();
        Assert.False(wheel.IsFreeTurnAvailable);
        Assert.Equal("00:00:10", wheel.NextFreeTurnTimerText!.Content);
        // The bad value is overwritten with the present time, so the next start finds one that
        // parses and does not begin the wait again.
        Assert.Equal(clock.Now.Ticks.ToString(CultureInfo.InvariantCulture), f.Preferences.GetString(TicksKey));
    }

    [Fact]
    public void A_long_countdown_shows_all_its_hours()
    {
        using var f = new WheelFixture();
        var wheel = Build(f, new ManualClock(), seconds: 0, hours: 25);
        f.Host.Step();
        // Hours must not wrap at a day: the usual hours part of a TimeSpan would show 01 here.
        Assert.Equal("25:00:00", wheel.NextFreeTurnTimerText!.Content);
    }
}

public class FortuneWheelSpinGuardTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_spin_button_while_the_disc_turns_neither_charges_nor_restarts(bool free)
    {
        using var f = new WheelFixture();
        var clock = new ManualClock();
        var wheel = TimedWheelPanel.Build(f.Slot.Transform, configure: w =>
        {
            w.TimeSource = clock;
            w.TimerMaxSeconds = 10;
            // A fixed seed gives the same sector on each run.
            w.Random = new Random(5);
        });
        f.Host.Step();
        if (free)
        {
            clock.Advance(TimeSpan.FromSeconds(10));
            f.Host.Step();
            Assert.True(wheel.IsFreeTurnAvailable);
        }
        int before = VX_API.GetCurrency();
        int charge = free ? 0 : wheel.PaidSpinCharge;

        wheel.TurnWheelButtonClick();
        // Angle and sector are settled at the click, before the disc moves, so they can be noted
        // here and compared after the extra presses.
        float angle = wheel.FinalAngle;
        var sector = wheel.FinalSector!;
        f.Host.StepSeconds(2f);
        Assert.True(wheel.IsSpinning);
        // Pressed twice halfway through, as the showcase and an impatient player do.
        wheel.TurnWheelButtonClick();
        wheel.TurnWheelButtonClick();
        Assert.Equal(before - charge, VX_API.GetCurrency());
        Assert.Equal((angle, sector), (wheel.FinalAngle, wheel.FinalSector));

        // The first spin ends on time and pays once.
        f.Host.StepSeconds(WheelMath.SpinSeconds - 2f + 0.2f);
        Assert.False(wheel.IsSpinning);
        // One charge and one prize in all, so a second payment for the extra presses would show
        // here.
        Assert.Equal(before - charge + sector.RewardValue, VX_API.GetCurrency());
    }
}
