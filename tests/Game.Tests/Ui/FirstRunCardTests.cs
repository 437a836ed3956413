/*
 * Checks the card shown on the start screen to a new player: when it appears, what dismisses it,
 * and that the dismissing press does nothing else. StartScreen boots the whole game into the menu
 * with simulated input, and Tap feeds it one press. The seen flag lives in the preference store,
 * so passing the same store to a second host plays the part of a later launch.
 */
using Sideways.Engine;
using Sideways.Engine.Preferences;
using Sideways.Game.Scenes;
using Sideways.Game.Tests.Core;
using Sideways.Game.Ui;
using Sideways.Game.Ui.Input;

namespace Sideways.Game.Tests.Ui;

public class FirstRunCardTests
{
    private static HeadlessHost StartScreen(IPreferenceStore? preferences = null)
    {
        var host = new HeadlessHost(new GameContext(preferences, contentRoot: GameFixture.ContentRoot));
        SidewaysGame.Configure(host.Context);
        host.Context.Input.Simulated = true;
        host.Context.Scenes.LoadImmediate(StartScreenScene.Name);
        host.Step();
        return host;
    }

    /// <summary>
    /// Steps once with the input down and once with it up, so the game sees a full press and the
    /// next tap counts as a new one.
    /// </summary>
    private static void Tap(HeadlessHost host, Action<InputState, bool> press)
    {
        press(host.Context.Input.State, true);
        host.Step();
        press(host.Context.Input.State, false);
        host.Step();
    }

    public static TheoryData<string> Presses => new() { "key", "click", "pad" };

    private static readonly Dictionary<string, Action<InputState, bool>> PressOf = new()
    {
        ["key"] = (s, down) => s.Keys[(int)Key.Enter] = down,
        ["click"] = (s, down) => s.MouseButtons[(int)MouseButton.Left] = down,
        ["pad"] = (s, down) => s.PadButtons[(int)GamepadButton.Start] = down,
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_new_player_sees_the_card_once_and_any_press_puts_it_away_for_good(string press)
    {
        var store = new MemoryPreferenceStore();
        // The first host is disposed before the second is created, leaving the store as the only
        // thing carried over.
        using (var host = StartScreen(store))
        {
            Assert.True(FirstRunCard.IsShowing(host.Context));
            Assert.NotNull(host.Context.FindFirst<FirstRunCard>());

            Tap(host, PressOf[press]);

            Assert.False(FirstRunCard.IsShowing(host.Context));
            Assert.Null(host.Context.FindFirst<FirstRunCard>());
            Assert.Equal(1, store.GetInt(FirstRunCard.SeenPreference));
        }

        using var again = StartScreen(store);
        Assert.False(FirstRunCard.IsShowing(again.Context));
        Assert.Null(again.Context.FindFirst<FirstRunCard>());
    }

    [Fact]
    public void The_key_that_puts_the_card_away_does_not_also_move_the_menu()
    {
        using var host = StartScreen();
        var navigator = host.Context.FindFirst<MenuFocusNavigator>()!;

        // The first Down is used up by the card and leaves the menu without focus; the same key
        // pressed again then moves the menu as usual.
        Tap(host, (s, down) => s.Keys[(int)Key.Down] = down);
        Assert.False(FirstRunCard.IsShowing(host.Context));
        Assert.Null(navigator.Focused);

        Tap(host, (s, down) => s.Keys[(int)Key.Down] = down);
        Assert.NotNull(navigator.Focused);
    }

    [Fact]
    public void The_key_that_puts_the_card_away_does_not_also_press_a_menu_button()
    {
        using var host = StartScreen();
        var ctx = host.Context;
        var menu = Sideways.Game.Garage.VX_MainMenuManager.Instance!;

        Tap(host, (s, down) => s.Keys[(int)Key.Enter] = down);
        // Ten more frames give a wrongly passed-on Enter time to open a panel or change scene.
        host.Step(10);
        Assert.Equal(StartScreenScene.Name, ctx.Scenes.ActiveScene.Name);
        Assert.False(FirstRunCard.IsShowing(ctx));
        Assert.True(menu.carSelectMenu!.ActiveSelf, "the Enter that closed the card must not also open a panel");
    }

    [Fact]
    public void Without_a_press_the_card_stays_up()
    {
        using var host = StartScreen();
        host.Step(120);
        Assert.True(FirstRunCard.IsShowing(host.Context));
        // The flag is written on dismissal, not on display, so a player who never pressed anything
        // would see the card again.
        Assert.Equal(0, host.Context.Preferences.GetInt(FirstRunCard.SeenPreference));
    }
}
