/*
 * Checks how Economy takes its coin figures from a settings file. Each theory case goes through a
 * temporary JSON file and Settings.Load, and figures that are missing or unusable fall back one by
 * one to the defaults. The last test ties the shipped settings to Economy.Default, so a change to
 * one needs the same change to the other.
 */
namespace Tumblo.Game.Tests.Storage;

public class EconomyTests
{
    static Economy FromJson(string json)
    {
        // The Guid gives each call its own file, and the finally below removes it even when
        // loading throws.
        var file = Path.Combine(Path.GetTempPath(), "tumblo-economy-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, json);
        try { return Economy.From(Settings.Load(file, null)); }
        finally { File.Delete(file); }
    }

    [Theory]
    [InlineData("""{"economy": {"coinsPerStar": 7, "freeCoins": 250}}""", 7, 250, 200)]
    [InlineData("""{"economy": {"skinPrices": [0, 1, 2, 3, 4, 5, 6, 7, 8, 9]}}""", 5, 100, 1)]
    [InlineData("""{"economy": {"coinsPerStar": -1, "freeCoins": "many"}}""", 5, 100, 200)]   // bad values: defaults
    [InlineData("""{"economy": {"skinPrices": [0, 100]}}""", 5, 100, 200)]                   // one price per skin or none
    [InlineData("""{}""", 5, 100, 200)]
    public void TheCoinFiguresComeFromTheSettingsWithSafeDefaults(string json, int perStar, int free, int skin1)
    {
        var e = FromJson(json);
        Assert.Equal(perStar, e.coinsPerStar);
        Assert.Equal(free, e.freeCoins);
        // The two-entry price list is dropped whole, so skin 1 costs the default 200 and not the
        // 100 it names.
        Assert.Equal(ShopSkins.Count, e.skinPrices.Count);
        Assert.Equal(skin1, e.skinPrices[1]);
    }

    [Fact]
    public void TheShippedSettingsHoldTheDefaultFigures()
    {
        var shipped = Economy.From(Settings.Load(Path.Combine(ContentFolder.Locate(), ContentFolder.SettingsFileName), null));
        Assert.Equal(Economy.Default.coinsPerStar, shipped.coinsPerStar);
        Assert.Equal(Economy.Default.freeCoins, shipped.freeCoins);
        Assert.Equal(Economy.Default.skinPrices, shipped.skinPrices);
    }
}
