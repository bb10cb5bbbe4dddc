using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tumblo.Game.services;

/// <summary>
/// Named analytics events: logged, then queued in the preferences store (so none is lost offline or in a
/// crash) until <see cref="AnalyticsSender"/> hands them to the service in batches. Events carry a random install
/// id of this copy of the game, never anything of the player's account. The settings panel's switch turns
/// them off: the queue is emptied and nothing more is kept.
/// </summary>
public static class Analytics
{
    public const string QueueKey = "Analytics_Queue", OffKey = "Analytics_Off", InstallKey = "Install_Id";
    /// <summary>Oldest events go first when the queue is full (a long offline spell).</summary>
    public const int MaxQueued = 500;

    public static bool Enabled
    {
        get => PlayerPrefs.GetInt(OffKey, 0) == 0;
        set
        {
            PlayerPrefs.SetInt(OffKey, value ? 0 : 1);
            if (!value) PlayerPrefs.DeleteKey(QueueKey);
        }
    }

    public static void LogEvent(string name) => LogEvent(name, null);

    public static void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters)
    {
        Log.Line("LOG " + name);
        if (!Enabled) return;
        var queue = Queued();
        var e = new JsonObject
        {
            ["id"] = Guid.NewGuid().ToString("N"),
            ["name"] = name,
            ["time"] = new DateTimeOffset(PrefInfo.Now().ToUniversalTime()).ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture),
        };
        if (parameters is { Count: > 0 })
        {
            var p = new JsonObject();
            foreach (var (k, v) in parameters) p[k] = v;
            e["params"] = p;
        }
        queue.Add(e);
        while (queue.Count > MaxQueued) queue.RemoveAt(0);
        Save(queue);
    }

    /// <summary>The three events of a level start: analytics, attribution and the social network.</summary>
    public static void LogLevel(int level)
    {
        LogEvent("level_" + Controller.convertLv(level));
        AttributionManager.Track_LevelPassEvent(level);
        LogEvent("LevelAchieved_" + level);
    }

    /// <summary>This copy's random id, made on first use.</summary>
    public static string InstallId()
    {
        var id = PlayerPrefs.GetString(InstallKey, "");
        if (id.Length < 8)
        {
            id = Guid.NewGuid().ToString();
            PlayerPrefs.SetString(InstallKey, id);
        }
        return id;
    }

    /// <summary>The queued events, oldest first; a damaged queue text is dropped with one log line.</summary>
    public static JsonArray Queued()
    {
        var text = PlayerPrefs.GetString(QueueKey, "");
        if (text.Length == 0) return new JsonArray();
        try
        {
            if (JsonNode.Parse(text) is JsonArray a) return a;
        }
        catch (JsonException) { }
        Log.Line("Analytics: the queued events could not be read; they are dropped");
        PlayerPrefs.DeleteKey(QueueKey);
        return new JsonArray();
    }

    /// <summary>Removes the events with these ids (sent and acknowledged).</summary>
    public static void Remove(IReadOnlySet<string> ids)
    {
        var queue = Queued();
        for (int i = queue.Count - 1; i >= 0; i--)
            if (queue[i]?["id"]?.GetValue<string>() is { } id && ids.Contains(id)) queue.RemoveAt(i);
        Save(queue);
    }

    static void Save(JsonArray queue)
    {
        if (queue.Count == 0) PlayerPrefs.DeleteKey(QueueKey);
        else PlayerPrefs.SetString(QueueKey, queue.ToJsonString());
    }
}

/// <summary>The attribution service's level event, sent through the same queue.</summary>
public static class AttributionManager
{
    public static void Track_LevelPassEvent(int level)
    {
        var padded = level.ToString("D4", CultureInfo.InvariantCulture);
        Log.Line("TRACK LEVEL PASSED EVENT " + padded);
        Analytics.LogEvent("LEVEL_ACHIEVED", new Dictionary<string, string> { ["level_name"] = padded });
    }
}
