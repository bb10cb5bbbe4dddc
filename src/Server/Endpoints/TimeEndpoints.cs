using System.Globalization;
using System.Text.Json.Nodes;

namespace Tumblo.Server.Endpoints;

/// <summary>
/// The current UTC time in the three answer forms the game's time readers take: the date text as the second
/// member (/time/s1), as the tenth member (/time/s2), or year, month, day, hour and minute as separate members
/// at fixed places (/time/s3). The members' order is part of the contract.
/// </summary>
public static class TimeEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapGet("/time/s1", (TimeProvider time) =>
        {
            var now = time.GetUtcNow().UtcDateTime;
            return Results.Json(new JsonObject
            {
                ["$id"] = "1",
                ["currentDateTime"] = Stamp(now),
                ["utcOffset"] = "00:00:00",
                ["isDayLightSavingsTime"] = false,
                ["dayOfTheWeek"] = now.DayOfWeek.ToString(),
                ["timeZoneName"] = "UTC",
            });
        });

        app.MapGet("/time/s2", (TimeProvider time) =>
        {
            var now = time.GetUtcNow().UtcDateTime;
            return Results.Json(new JsonObject
            {
                ["abbreviation"] = "UTC",
                ["client_ip"] = "",
                ["datetime"] = now.ToString("yyyy-MM-ddTHH:mm:ss.ffffff+00:00", CultureInfo.InvariantCulture),
                ["day_of_week"] = (int)now.DayOfWeek,
                ["day_of_year"] = now.DayOfYear,
                ["dst"] = false,
                ["raw_offset"] = 0,
                ["timezone"] = "Etc/UTC",
                ["unixtime"] = new DateTimeOffset(now).ToUnixTimeSeconds(),
                ["utc_datetime"] = Stamp(now),
                ["utc_offset"] = "+00:00",
            });
        });

        app.MapGet("/time/s3", (TimeProvider time) =>
        {
            var now = time.GetUtcNow().UtcDateTime;
            string N(int v) => v.ToString(CultureInfo.InvariantCulture);
            return Results.Json(new JsonObject
            {
                ["status"] = "ok",
                ["timezone"] = "UTC",
                ["day"] = N(now.Day),
                ["month"] = N(now.Month),
                ["weekday"] = N((int)now.DayOfWeek),
                ["year"] = N(now.Year),
                ["hour"] = N(now.Hour),
                ["minute"] = N(now.Minute),
            });
        });
    }

    /// <summary>"2019-08-01T09:21Z": split at ':', 'T', '-' and 'Z' it gives year, month, day, hour, minute.</summary>
    static string Stamp(DateTime t) => t.ToString("yyyy-MM-ddTHH:mmZ", CultureInfo.InvariantCulture);
}
