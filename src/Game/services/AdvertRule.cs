using System.Globalization;

namespace Tumblo.Game.services;

/// <summary>
/// The interstitial rule: the level bands, the level starts and the seconds since the last interstitial each band
/// needs (remote settings kept in the store), read on the engine's injected clock. Until the rules have been read,
/// or when the stored time cannot be read, no interstitial is allowed.
/// </summary>
public sealed class AdvertRule(GameEngine engine)
{
    public string levelText = "", playText = "", timeText = "";
    /// <summary>Extra seconds before an interstitial after a rewarded advert.</summary>
    public int rewardSeconds = 30;
    public int[] levels = [], plays = [], times = [];

    // the engine's clock as it is now: tests and tools may put another one in at any time
    DateTime Now => (engine.GetService<TimeProvider>() ?? TimeProvider.System).GetLocalNow().DateTime;

    /// <summary>Reads the rule texts from the store and parses them; a text that does not parse stops the
    /// reading there, and the lists parsed before it stay.</summary>
    public void Load()
    {
        levelText = PlayerPrefs.GetString(PrefKeys.AdSettingLevel, "5,20,50,100");
        playText = PlayerPrefs.GetString(PrefKeys.AdSettingPlay, "5,5,4,4");
        timeText = PlayerPrefs.GetString(PrefKeys.AdSettingTimeNormal, "60,60,50,40");
        rewardSeconds = PlayerPrefs.GetInt(PrefKeys.AdSettingTimeReward, 30);

        var level = ParseList(levelText, out var error);
        if (error is not null) { Log.Line("Error: " + error); return; }
        levels = level;
        var play = ParseList(playText, out error);
        if (error is not null) { Log.Line("Error: " + error); return; }
        plays = play;
        var time = ParseList(timeText, out error);
        if (error is not null) { Log.Line("Error: " + error); return; }
        times = time;
    }

    /// <summary>Whether an interstitial may follow now, for the highest level reached, the level starts since the
    /// last one and whether a rewarded advert was watched since.</summary>
    public bool Allows(int reachedLevel, int starts, bool rewarded)
    {
        try
        {
            if (levels.Length < 4 || plays.Length < 4 || times.Length < 4)
                throw new InvalidOperationException("the advert rules are not loaded");
            if (reachedLevel < levels[0]) return false;
            int tier = reachedLevel < levels[1] ? 0 : reachedLevel < levels[2] ? 1 : reachedLevel < levels[3] ? 2 : 3;
            double seconds = times[tier] + (rewarded ? rewardSeconds : 0);
            var last = PrefInfo.GetDate(PrefKeys.TimeToShowAds, PrefKeys.TimeToShowAdsDefault);
            return (Now - last).TotalSeconds >= seconds && starts >= plays[tier];
        }
        catch (Exception e)
        {
            Log.Line("Error: " + e.Message);
            return false;
        }
    }

    /// <summary>Stores the moment an interstitial was shown (the start of the next wait).</summary>
    public void RecordShown() => PrefInfo.SetDate(PrefKeys.TimeToShowAds, Now);

    /// <summary>Comma-separated whole numbers; an empty list and the reason when the text is not one.</summary>
    public static int[] ParseList(string text, out string? error)
    {
        error = null;
        var parts = text.Split(',');
        var values = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i]))
            {
                error = $"'{text}' is not a list of whole numbers";
                return [];
            }
        }
        return values;
    }
}
