namespace Tumblo.Game.storage;

/// <summary>Names of the preference keys that other parts of the game read or write directly.</summary>
public static class PrefKeys
{
    public const string TimeToShowAds = "TimeToShowAds";
    public const string CountGameToShowAds = "CountGameToShowAds";
    public const string AdSettingLevel = "AdSetting_level";
    public const string AdSettingPlay = "AdSetting_play";
    public const string AdSettingTimeNormal = "AdSetting_time_normal";
    public const string AdSettingTimeReward = "AdSetting_time_reward";
    public const string LevelShowRate = "level_show_rate";
    public const string UpdateEveryWeek = "update_everyweek";
    public const string Rate = "Rate";
    public const string RateInPrefix = "Rate_In_";
    public const string TutBlock = "TutBlock";
    public const string GlassTut = "GlassTut";
    public const string TeaCupTut = "TeaCupTut";
    public const string CupTut = "CupTut";
    public const string BottleTut = "BottleTut";
    public const string CurrentSkin = "CurrentSkin";
    public const string Coin = "Coin";

    /// <summary>Default date of "TimeToShowAds" as the interstitial rule reads it.</summary>
    public static readonly DateTime TimeToShowAdsDefault = new(1990, 1, 1, 0, 0, 0);
}
