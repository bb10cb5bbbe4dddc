using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tumblo.Server.Http;
using Tumblo.Server.Storage;

namespace Tumblo.Server.Endpoints;

/// <summary>
/// Remote settings per game package. Players read them; only the operator sets them, from the file
/// "remote-config.json" in the data folder (read at start) or through the operator endpoint, whose bearer key
/// comes from configuration ("Operator:Key"). Values are kept as texts, as the game stores them.
/// </summary>
public static class ConfigEndpoints
{
    /// <summary>The keys the game reads, with the kind of value each takes.</summary>
    public static readonly IReadOnlyDictionary<string, Func<string, bool>> Keys = new Dictionary<string, Func<string, bool>>(StringComparer.Ordinal)
    {
        ["AdSetting_level"] = IntList(4),
        ["AdSetting_play"] = IntList(4),
        ["AdSetting_time_normal"] = IntList(4),
        ["AdSetting_time_reward"] = s => int.TryParse(s, out var v) && v >= 0,
        ["level_show_rate"] = IntList(0),
        ["update_everyweek"] = s => s is "0" or "1",
        ["version"] = s => Version.TryParse(s, out _),
    };

    public const string FileName = "remote-config.json";

    public static void Map(WebApplication app)
    {
        app.MapGet("/config/{pkg}", async (string pkg, IServerStore store, CancellationToken ct) =>
            Results.Json(await store.GetConfigAsync(pkg, ct)));

        app.MapPut("/operator/config/{pkg}", async (string pkg, HttpContext http, IServerStore store, ServerSettings settings, CancellationToken ct) =>
        {
            if (settings.OperatorKey is null) throw new RequestError(404, "the operator endpoint is off (no Operator:Key is set)");
            var given = http.Request.Headers.Authorization.ToString();
            var expected = "Bearer " + settings.OperatorKey;
            if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(expected)))
                throw new RequestError(403, "operator key required");
            var body = await JsonBody.ReadObjectAsync(http.Request, 64 * 1024, ct);
            await store.SetConfigAsync(pkg, Parse(body, "$"), ct);
            return Results.Json(await store.GetConfigAsync(pkg, ct));
        });
    }

    /// <summary>Loads the operator's file, if any: {"packages": {"PKG": {"key": "value", ...}}}. A bad file stops the start.</summary>
    public static async Task LoadFileAsync(string dataDir, IServerStore store, ILogger log)
    {
        var path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) return;
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(await File.ReadAllTextAsync(path));
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new InvalidOperationException($"{FileName}: not JSON ({e.Message})");
        }
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("packages", out var packages) || packages.ValueKind != JsonValueKind.Object)
            throw new InvalidOperationException($"{FileName}: expected {{\"packages\": {{\"PACKAGE\": {{...}}}}}}");
        foreach (var p in packages.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Object) throw new InvalidOperationException($"{FileName}: $.packages.{p.Name}: expected an object");
            try
            {
                await store.SetConfigAsync(p.Name, Parse(p.Value, "$.packages." + p.Name));
            }
            catch (RequestError e)
            {
                throw new InvalidOperationException($"{FileName}: {e.Message}");
            }
            log.LogInformation("remote settings of {Package} loaded from {File}", p.Name, FileName);
        }
    }

    /// <summary>Known keys only, each value a text (or a number) of the right form; null removes a key.</summary>
    static Dictionary<string, string?> Parse(JsonElement obj, string path)
    {
        var values = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var m in obj.EnumerateObject())
        {
            if (!Keys.TryGetValue(m.Name, out var valid))
                throw new RequestError(400, $"{path}.{m.Name}: not a remote setting (known: {string.Join(", ", Keys.Keys)})");
            string? value = m.Value.ValueKind switch
            {
                JsonValueKind.Null => null,
                JsonValueKind.String => m.Value.GetString(),
                JsonValueKind.Number => m.Value.GetRawText(),
                _ => throw new RequestError(400, $"{path}.{m.Name}: expected a text or a number"),
            };
            if (value is not null && !valid(value)) throw new RequestError(400, $"{path}.{m.Name}: \"{value}\" is not a valid value");
            values[m.Name] = value;
        }
        return values;
    }

    static Func<string, bool> IntList(int count) => s =>
    {
        var parts = s.Split(',');
        return (count == 0 || parts.Length == count) && parts.All(p => int.TryParse(p.Trim(), out var v) && v >= 0);
    };
}
