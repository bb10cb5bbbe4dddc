/*
 * Serves download and upload of a player's save record over two routes. A request passes through
 * sign-in, a check of the package name and a check that the named user is the caller; after that
 * the store is asked, using the caller's own id rather than the one sent. Refusals are thrown as
 * RequestError and become JSON answers further out in the pipeline. Both routes shape the stored
 * record through the same helper, so an upload's answer carries the record in the form a later
 * download gives.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tumblo.Server.Accounts;
using Tumblo.Server.Http;
using Tumblo.Server.Storage;

namespace Tumblo.Server.Endpoints;

/// <summary>
/// Cloud saves, on the paths and in the shapes the game speaks: GET a user's record of a game, POST one. A
/// record belongs to the account of the token; another user's id is refused whatever the path or body says.
/// </summary>
public static class SaveEndpoints
{
    /// <summary>
    /// Sent as "message" in the upload's answer.
    /// </summary>
    public const string Saved = "Save data successfully!";
    const int MaxIdLength = 64, MaxPackageLength = 128;

    public static void Map(WebApplication app)
    {
        app.MapGet("/datas/user/{id}/game/{pkg}", async (string id, string pkg, HttpContext http, IServerStore store, Sessions sessions, CancellationToken ct) =>
        {
            var caller = await Auth.RequireAsync(http, sessions, ct);
            CheckPackage(pkg);
            if (!string.Equals(id, caller.Id, StringComparison.Ordinal)) throw Forbidden();
            var record = await store.GetSaveAsync(caller.Id, pkg, ct) ?? throw new RequestError(404, "no save for this user and game");
            return Results.Json(new JsonObject { ["data"] = Download(record) });
        });

        app.MapPost("/datas", async (HttpContext http, IServerStore store, Sessions sessions, ServerSettings settings, TimeProvider time, CancellationToken ct) =>
        {
            var caller = await Auth.RequireAsync(http, sessions, ct);
            // The body holds the record as an escaped JSON text, so it is longer than the record
            // itself: a quote takes two bytes there. Hence twice the record limit plus room for
            // the other members; with the default of 65536 that is 135168 bytes. The exact limit
            // is checked below on the unescaped text.
            var body = await JsonBody.ReadObjectAsync(http.Request, settings.MaxSaveBytes * 2 + 4096, ct);
            var pkg = JsonBody.Text(body, "game_id", MaxPackageLength);
            var user = JsonBody.Text(body, "user_id", MaxIdLength);
            // No character limit here, because the record's limit counts UTF-8 bytes and one
            // character can take several.
            var data = JsonBody.Text(body, "data", int.MaxValue);
            CheckPackage(pkg);
            if (!string.Equals(user, caller.Id, StringComparison.Ordinal)) throw Forbidden();
            if (JsonBody.Utf8Length(data) > settings.MaxSaveBytes)
                throw new RequestError(413, $"$.data: a save record is at most {settings.MaxSaveBytes} bytes");
            try
            {
                // Parsed as a check and then dropped: the store gets the uploaded text itself, so
                // its spacing and member order survive. The RequestError thrown inside this block
                // is not a JsonException and passes the catch below.
                using var record = JsonDocument.Parse(data);
                if (record.RootElement.ValueKind != JsonValueKind.Object) throw new RequestError(400, "$.data: expected the text of a JSON object");
            }
            catch (JsonException)
            {
                throw new RequestError(400, "$.data: expected the text of a JSON object (it does not parse)");
            }
            var saved = await store.PutSaveAsync(caller.Id, pkg, data, time.GetUtcNow(), ct);
            return Results.Json(new JsonObject { ["message"] = Saved, ["data"] = Download(saved) });
        });
    }

    /// <summary>The stored record as the game reads it; "data" stays the text that was uploaded.</summary>
    static JsonObject Download(SaveRecord r)
    {
        string created = Iso(r.Created), updated = Iso(r.Updated);
        return new JsonObject
        {
            ["_id"] = r.Id,
            ["create_at"] = created,
            ["updated_at"] = updated,
            ["game"] = new JsonObject
            {
                ["name"] = r.Package, ["_id"] = r.Package, ["package_name"] = r.Package,
                ["created_at"] = created, ["updated_at"] = updated, ["__v"] = 0,
            },
            ["user"] = new JsonObject
            {
                ["_id"] = r.UserId, ["create_at"] = created, ["updated_at"] = updated, ["account_id"] = r.UserId, ["__v"] = 0,
            },
            ["data"] = r.Data,
            ["__v"] = 0,
        };
    }

    static void CheckPackage(string pkg)
    {
        // An empty name from a body gets past JsonBody.Text, which checks just the upper length,
        // and is stopped here.
        if (pkg.Length is 0 or > MaxPackageLength || !pkg.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '.' or '_' or '-'))
            throw new RequestError(400, "the game id is 1 to 128 letters, digits or . _ -");
    }

    static RequestError Forbidden() => new(403, "a save record can be read and written only by its own account");

    /// <summary>
    /// Converts to UTC first, which makes the literal Z true: 12:21 at +03:00 is written as 09:21.
    /// </summary>
    static string Iso(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ");
}
