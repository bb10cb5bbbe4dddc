using System.Text.Json;

namespace Tumblo.Game.services.online;

/// <summary>Reading JSON answers by member position, as the time sources are read. Null when it cannot.</summary>
public static class JsonMembers
{
    public static IReadOnlyList<JsonProperty>? Of(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            return doc.RootElement.Clone().EnumerateObject().ToArray();
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The member's value as text: a string's own text, anything else its JSON.</summary>
    public static string Text(JsonElement v) => v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText();
}
