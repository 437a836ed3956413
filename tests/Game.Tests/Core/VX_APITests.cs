/*
 * Checks the coin balance and the ownership lists that VX_API reads from and writes to the
 * preferences of the current game. The tests look at the raw preference keys as well as the API
 * results, so they also pin the storage format.
 */
using Sideways.Engine;
using Sideways.Game.Core;

namespace Sideways.Game.Tests.Core;

public class VX_APITests
{
    [Fact]
    public void Fresh_balance_is_the_start_currency_and_each_change_is_stored_then_announced()
    {
        using var host = GameFixture.NewHost();
        var prefs = host.Context.Preferences;
        var seen = new List<int>();
        // Reading the stored value inside the event proves that storing comes first; a missing key
        // would show as -1.
        Action handler = () => seen.Add(prefs.GetInt("Currency", -1));
        VX_API.OnPlayerCoinsChanged += handler;

        Assert.Equal(10000, VX_API.GetCurrency());
        Assert.False(prefs.HasKey("Currency"));
        VX_API.AddCurrency(5);
        // Debt is allowed: 10000 + 5 = 10005, and taking 20000 leaves -9995. The later single coin
        // gives -9994 but is not heard, as the handler is gone.
        VX_API.ConsumeCurrency(20000);
        VX_API.OnPlayerCoinsChanged -= handler;
        VX_API.AddCurrency(1);

        Assert.Equal(new[] { 10005, -9995 }, seen);
        Assert.Equal(-9994, prefs.GetInt("Currency"));
    }

    [Theory]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue)]
    [InlineData(int.MinValue + 10, -100, int.MinValue)]
    public void Balance_saturates_instead_of_wrapping(int start, int add, int expected)
    {
        using var host = GameFixture.NewHost();
        host.Context.Preferences.SetInt("Currency", start);
        VX_API.AddCurrency(add);
        Assert.Equal(expected, VX_API.GetCurrency());
    }

    [Fact]
    public void Ownership_lists_probe_by_presence_in_order()
    {
        using var host = GameFixture.NewHost();
        var prefs = host.Context.Preferences;
        var cars = VX_PlayerCars.Instance!.playerCars;
        // A stored 0 still counts as owned, because only the key's presence matters. The second
        // car is written first to show that the result follows catalog order.
        prefs.SetInt(cars[1].CarName + "Owned", 0);
        prefs.SetInt(cars[0].CarName + "Owned", 1);
        // Indexes 10 here and 50 below lie just past the probed ranges and must not be listed.
        foreach (var n in new[] { 9, 0, 10 }) prefs.SetInt("OwnedColor" + n, 1);
        foreach (var n in new[] { 49, 3, 50 }) prefs.SetInt("OwnedWheel" + n, 1);

        Assert.Equal(new[] { cars[0].CarName + "Owned", cars[1].CarName + "Owned" }, VX_API.GetUnlockedVehicles());
        Assert.Equal(new[] { "OwnedColor0", "OwnedColor9" }, VX_API.GetUnlockedPaints());
        Assert.Equal(new[] { "OwnedWheel3", "OwnedWheel49" }, VX_API.GetUnlockedWheels());
    }

    [Fact]
    public void Coin_events_of_one_game_are_not_heard_by_another()
    {
        using var a = GameFixture.NewHost();
        int heard = 0;
        VX_API.OnPlayerCoinsChanged += () => heard++;
        // Creating the second host makes it current, so the next coin goes to b until a is made
        // current again.
        using var b = GameFixture.NewHost();
        VX_API.AddCurrency(1);
        Assert.Equal(0, heard);
        a.Context.MakeCurrent();
        VX_API.AddCurrency(1);
        Assert.Equal(1, heard);
    }
}
