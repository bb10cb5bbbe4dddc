using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Tumblo.Game.services.cloud;

/// <summary>
/// The save record, in the member order the service and earlier copies of the game expect. Filled from this
/// computer's progress: levels finished, stars per level and per chapter, chapter states, owned skins, coins
/// (dataArray[0]), minutes played (dataArray[1]) and the skin in use (dataArray[2]).
/// </summary>
public sealed class SaveData
{
    public string date { get; set; } = "";
    public string userID { get; set; } = "";
    public int totalLevel { get; set; }
    public int totalStarNormal { get; set; }
    public List<JsonNode?> dataArray { get; set; } = new();
    public List<int> totalStar { get; set; } = new();
    public List<List<int>> levelStats { get; set; } = new();
    public List<int> levelSingleHint { get; set; } = new();
    public List<int> effectUnlock { get; set; } = new();
    public List<int> chapterUnlock { get; set; } = new();
    public List<int> totalStarChapter { get; set; } = new();
    public List<int> achievementLevels { get; set; } = new();
    public List<int> hintUseLevel { get; set; } = new();
    public List<int> levelFinish { get; set; } = new();
    public List<int> pet { get; set; } = new();
    public List<int> character { get; set; } = new();
    public List<int> dailyGift { get; set; } = new();
    public List<int> item { get; set; } = new();
    public List<int> itemGroup { get; set; } = new();
    public List<int> hintUse { get; set; } = new();

    public void Push(JsonNode? value) => dataArray.Add(value);

    /// <summary>Element <paramref name="index"/> of <see cref="dataArray"/>, or the default (0 when none is given).</summary>
    public JsonNode? Get(int index, JsonNode? defaultValue = null) =>
        index >= 0 && index < dataArray.Count ? dataArray[index] : defaultValue ?? JsonValue.Create(0);

    /// <summary>dataArray[index] as a number, 0 when missing or not a number.</summary>
    public double Number(int index) =>
        Get(index) is JsonValue v && (v.TryGetValue<double>(out var d) || (v.TryGetValue<string>(out var s) && double.TryParse(s, System.Globalization.CultureInfo.InvariantCulture, out d))) ? d : 0;

    static readonly JsonSerializerOptions Options = new() { NumberHandling = JsonNumberHandling.Strict };

    public string ToJson() => JsonSerializer.Serialize(this, Options);

    /// <summary>A record from its text; null when it is not one.</summary>
    public static SaveData? Parse(string text)
    {
        try
        {
            var record = JsonSerializer.Deserialize<SaveData>(text, Options);
            return record is null ? null : record;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>The stored record as the service returns it; "data" is the uploaded record's text.</summary>
public sealed class DownloadData
{
    [JsonPropertyName("_id")] public string id { get; set; } = "";
    public string create_at { get; set; } = "";
    public string updated_at { get; set; } = "";
    public JsonObject? game { get; set; }
    public JsonObject? user { get; set; }
    public string data { get; set; } = "";

    public static DownloadData? Parse(string text)
    {
        try
        {
            return JsonSerializer.Deserialize<DownloadData>(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>The outcome of one request.</summary>
public sealed class GameData
{
    public string result = "";
    public string? data;
    public string? message;
    public int code = -1;
}
