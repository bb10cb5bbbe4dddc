/*
 * Accepts a batch of analytics events, checks it fully and passes it to the store in one call. The
 * handler goes from the outside in: body size, install id, array, batch length, then each event in
 * turn. The first fault throws a RequestError that names the place by its JSON path, and since
 * storing comes last, one bad event means that nothing of the batch is stored.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tumblo.Server.Http;
using Tumblo.Server.Storage;

namespace Tumblo.Server.Endpoints;

/// <summary>
/// Analytics batches: {"install_id", "events": [{"id", "name", "time", "params"}]}. An install id is a random id
/// of the game's own, never an account; events already stored (same install and event id) are skipped, so a
/// batch resent after a lost answer counts once.
/// </summary>
public static partial class AnalyticsEndpoints
{
    /// <summary>
    /// Shared by install ids and event ids, which together identify an event when it is sent again.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9-]{8,64}$")]
    private static partial Regex IdRule();

    [GeneratedRegex("^[A-Za-z0-9_]{1,64}$")]
    private static partial Regex NameRule();

    public static void Map(WebApplication app)
    {
        app.MapPost("/analytics", async (HttpContext http, IServerStore store, ServerSettings settings, TimeProvider time, CancellationToken ct) =>
        {
            var body = await JsonBody.ReadObjectAsync(http.Request, settings.MaxBodyBytes, ct);
            var install = JsonBody.Text(body, "install_id", 64);
            if (!IdRule().IsMatch(install)) throw new RequestError(400, "$.install_id: 8 to 64 letters, digits or -");
            if (!body.TryGetProperty("events", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new RequestError(400, "$.events: expected an array of events");
            // Checked before the loop, so an oversized batch is refused without reading its
            // events.
            if (list.GetArrayLength() > settings.MaxEventsPerBatch)
                throw new RequestError(413, $"$.events: at most {settings.MaxEventsPerBatch} events a batch");
            var events = new List<AnalyticsEvent>();
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                // The path used in the messages, counted from 0: a bad name in the third event is
                // reported as $.events[2].name.
                var at = $"$.events[{i++}]";
                if (e.ValueKind != JsonValueKind.Object) throw new RequestError(400, $"{at}: expected an object");
                string id = Member(e, at, "id"), name = Member(e, at, "name"), when = Member(e, at, "time");
                if (!IdRule().IsMatch(id)) throw new RequestError(400, $"{at}.id: 8 to 64 letters, digits or -");
                if (!NameRule().IsMatch(name)) throw new RequestError(400, $"{at}.name: 1 to 64 letters, digits or _");
                // A time without an offset is read as UTC, whatever the server's own time zone;
                // one with an offset keeps it.
                if (!DateTimeOffset.TryParse(when, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var t))
                    throw new RequestError(400, $"{at}.time: expected a date and time (ISO 8601)");
                // A missing member leaves a default element of kind Undefined. That and an
                // explicit null are both accepted and stored as "{}", so stored parameters are an
                // object in each case.
                var parameters = e.TryGetProperty("params", out var p) ? p : default;
                if (parameters.ValueKind is not (JsonValueKind.Undefined or JsonValueKind.Null or JsonValueKind.Object))
                    throw new RequestError(400, $"{at}.params: expected an object");
                events.Add(new AnalyticsEvent(id, name, t, parameters.ValueKind == JsonValueKind.Object ? parameters.GetRawText() : "{}"));
            }
            var added = await store.AddEventsAsync(install, events, time.GetUtcNow(), ct);
            // The two counts differ when events were already stored: a batch of 5 with 2 new ones
            // answers accepted 5, stored 2.
            return Results.Json(new { accepted = events.Count, stored = added }, statusCode: 202);
        });
    }

    /// <summary>
    /// Reads a required text member; a missing one, a null and a number all give the same 400. The
    /// caller must have checked that e is an object, because TryGetProperty throws on other kinds.
    /// </summary>
    static string Member(JsonElement e, string at, string name)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String)
            throw new RequestError(400, $"{at}.{name}: expected a text");
        return v.GetString()!;
    }
}
