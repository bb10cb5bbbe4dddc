
namespace Tumblo.Game.services;

/// <summary>Named analytics events. Until the analytics service is connected they go to the log only.</summary>
public static class Analytics
{
    public static void LogEvent(string name) => Log.Line("LOG " + name);

    /// <summary>The three events of a level start: analytics, attribution and the social network.</summary>
    public static void LogLevel(int level)
    {
        LogEvent("level_" + Controller.convertLv(level));
        Log.Line("TRACK LEVEL PASSED EVENT " + level.ToString("D4"));
        Log.Line("LOG LevelAchieved_" + level);
    }
}
