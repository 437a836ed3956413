using Sideways.Game.Core;

namespace Sideways.Game.Garage;

/// <summary>
/// How the garage pays: every purchase checks the balance and takes the price in one place, through the progress
/// store (which announces the change).
/// </summary>
public static class GarageWallet
{
    public static int Balance => VX_API.GetCurrency();

    /// <summary>Takes <paramref name="price"/> coins when the balance covers it; false (and nothing taken) otherwise.</summary>
    public static bool TrySpend(int price)
    {
        if (price < 0 || Balance < price) return false;
        VX_API.ConsumeCurrency(price);
        return true;
    }

    /// <summary>Coins still missing for <paramref name="price"/>; 0 when the balance covers it.</summary>
    public static int Shortfall(int price) => Math.Max(0, price - Balance);

    public static void Add(int coins) => VX_API.AddCurrency(coins);
}
