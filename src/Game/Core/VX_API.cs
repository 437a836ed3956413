using System.Globalization;
using Sideways.Engine;
using Sideways.Game.Platform;

namespace Sideways.Game.Core;

/// <summary>
/// The player's wallet and ownership ledger over the preferences of the running game. Every coin change goes
/// through here and is announced by <see cref="OnPlayerCoinsChanged"/>.
/// </summary>
public static class VX_API
{
    public const string CurrencyKey = "Currency";
    public const string OwnedSuffix = "Owned";
    public const string OwnedColorPrefix = "OwnedColor";
    public const string OwnedWheelPrefix = "OwnedWheel";
    public const int PaintSlots = 10;
    public const int WheelSlots = 50;

    /// <summary>Raised after every coin change, once the new balance is stored.</summary>
    public static event Action? OnPlayerCoinsChanged
    {
        add => RaceEvents.Current.PlayerCoinsChanged += value;
        remove => RaceEvents.Current.PlayerCoinsChanged -= value;
    }

    /// <summary>The coin balance; <see cref="VX_Settings.startCurrency"/> until a balance was stored.</summary>
    public static int GetCurrency()
    {
        var context = GameContext.Current;
        return context.Preferences.GetInt(CurrencyKey, VX_Settings.For(context).startCurrency);
    }

    public static void AddCurrency(int add) => Change(add);

    /// <summary>Takes coins without checking the balance: callers compare with the price first.</summary>
    public static void ConsumeCurrency(int consume) => Change(consume == int.MinValue ? int.MaxValue : -consume);

    // One atomic add in the store, so a second writer on the same file cannot lose this change. The balance
    // saturates instead of wrapping round: a wrapped int would turn a rich player into a debtor.
    private static void Change(int delta)
    {
        var context = GameContext.Current;
        context.Preferences.AddInt(CurrencyKey, delta, VX_Settings.For(context).startCurrency);
        RaceEvents.Of(context).RaisePlayerCoinsChanged();
    }

    /// <summary>The ownership keys ("&lt;car name&gt;Owned") of the catalog cars that have one, in catalog order.</summary>
    public static string[] GetUnlockedVehicles()
    {
        var prefs = GameContext.Current.Preferences;
        var cars = VX_PlayerCars.Instance?.playerCars;
        if (cars == null) return [];
        var result = new List<string>(cars.Length);
        foreach (var entry in cars)
        {
            if (entry == null) continue;
            var key = OwnershipKey(entry);
            if (prefs.HasKey(key)) result.Add(key);
        }
        return result.ToArray();
    }

    public static string[] GetUnlockedPaints() => Probe(OwnedColorPrefix, PaintSlots);

    public static string[] GetUnlockedWheels() => Probe(OwnedWheelPrefix, WheelSlots);

    /// <summary>The preference key marking a catalog car as owned.</summary>
    public static string OwnershipKey(VX_PlayerCars.SelectablePlayerCars entry) => entry.CarName + OwnedSuffix;

    private static string[] Probe(string prefix, int count)
    {
        var prefs = GameContext.Current.Preferences;
        var result = new List<string>();
        for (int n = 0; n < count; n++)
        {
            var key = prefix + n.ToString(CultureInfo.InvariantCulture);
            if (prefs.HasKey(key)) result.Add(key);
        }
        return result.ToArray();
    }
}
