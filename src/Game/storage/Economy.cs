namespace Tumblo.Game.storage;

/// <summary>
/// The game's coin figures, read once from the settings ("economy" in content/settings.json, overridable by the
/// player's settings file). The defaults here are the only ones in the code; a bad value falls back to its
/// default with a logged line, and the skin prices always name one price per skin the shop draws.
/// </summary>
public sealed record Economy(int coinsPerStar, int freeCoins, IReadOnlyList<int> skinPrices)
{
    public const string CoinsPerStarKey = "economy.coinsPerStar", FreeCoinsKey = "economy.freeCoins", SkinPricesKey = "economy.skinPrices";

    /// <summary>5 coins per star above a level's best, 100 free coins for a rewarded advert, the skins' prices.</summary>
    public static readonly Economy Default = new(5, 100, [0, 200, 300, 500, 500, 800, 800, 1200, 1500, 2000]);

    public static Economy From(Settings settings)
    {
        int perStar = settings.GetInt(CoinsPerStarKey, Default.coinsPerStar);
        int free = settings.GetInt(FreeCoinsKey, Default.freeCoins);
        var prices = settings.Get<int[]>(SkinPricesKey, [.. Default.skinPrices]);
        if (perStar < 0) { Log.Line($"Settings: {CoinsPerStarKey} must not be negative; using {Default.coinsPerStar}"); perStar = Default.coinsPerStar; }
        if (free < 0) { Log.Line($"Settings: {FreeCoinsKey} must not be negative; using {Default.freeCoins}"); free = Default.freeCoins; }
        if (prices.Length != ShopSkins.Count || prices.Any(p => p < 0))
        {
            Log.Line($"Settings: {SkinPricesKey} needs {ShopSkins.Count} prices of at least 0; using the built-in ones");
            prices = [.. Default.skinPrices];
        }
        return new Economy(perStar, free, prices);
    }

    /// <summary>The figures of <paramref name="engine"/>'s game (the defaults when the scene was built without settings).</summary>
    public static Economy Of(GameEngine engine) => engine.GetService<Economy>() ?? Default;
}
