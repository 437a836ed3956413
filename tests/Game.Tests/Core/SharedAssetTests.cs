/*
 * Checks that the data assets load from content with usable values, and that the static Instance
 * properties answer for the game context that is current, one instance per game.
 */
using Sideways.Engine;
using Sideways.Game.Core;

namespace Sideways.Game.Tests.Core;

public class SharedAssetTests
{
    [Fact]
    public void Settings_load_once_from_content_with_the_authored_values()
    {
        using var host = GameFixture.NewHost();
        var first = VX_Settings.Instance;
        Assert.NotNull(first);
        Assert.Same(first, VX_Settings.Instance);
        Assert.Equal(10000, first.startCurrency);
        Assert.Equal(25f, first.driftSpeed);
        Assert.NotEmpty(first.crashedAudioClips);
    }

    [Fact]
    public void Every_data_asset_is_present_and_the_car_catalog_is_usable()
    {
        using var host = GameFixture.NewHost();
        Assert.NotNull(VX_Resources.Instance);
        Assert.NotNull(VX_SelectableWheels.Instance);
        var cars = VX_PlayerCars.Instance;
        Assert.NotNull(cars);
        Assert.True(cars.playerCars.Length >= 4);
        Assert.True(cars.playerCars[0].price <= 0, "the first car is free");
        Assert.All(cars.playerCars, c => Assert.StartsWith("Player Cars/", c.car));
        // Names must differ because ownership is stored under CarName plus "Owned"; two cars with
        // one name would share a key.
        Assert.Equal(cars.playerCars.Length, cars.playerCars.Select(c => c.CarName).Distinct().Count());
    }

    [Fact]
    public void Games_do_not_share_assets_and_a_missing_asset_is_retried()
    {
        // The random folder does not exist, so the first lookup finds nothing. Registering the
        // asset afterwards must still take effect, which fails if the null is remembered.
        using var empty = new HeadlessHost(new GameContext(contentRoot: Path.Combine(Path.GetTempPath(), "sideways-no-content-" + Guid.NewGuid())));
        Assert.Null(VX_Settings.Instance);
        var late = new VX_Settings { startCurrency = 7 };
        empty.Context.Resources.RegisterAsset(nameof(VX_Settings), late);
        Assert.Same(late, VX_Settings.Instance);

        // The new host becomes current, so Instance no longer returns the asset registered in the
        // other game.
        using var other = GameFixture.NewHost();
        Assert.NotSame(late, VX_Settings.Instance);
    }
}
