using System.Text;
using System.Text.Json;

namespace Tumblo.Server.Http;

/// <summary>A request that cannot be served as sent: its status and a message that says what was wrong.</summary>
public sealed class RequestError(int status, string message) : Exception(message)
{
    public int Status { get; } = status;
}

/// <summary>
/// Request bodies read by hand: capped in size (413 past the cap, whatever the server in front allows) and
/// parsed with errors that name the JSON path, so a client learns what to fix.
/// </summary>
public static class JsonBody
{
    public static async Task<JsonElement> ReadObjectAsync(HttpRequest request, int maxBytes, CancellationToken ct)
    {
        if (request.ContentLength > maxBytes) throw TooLarge(maxBytes);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await request.Body.ReadAsync(chunk, ct)) > 0)
        {
            if (buffer.Length + n > maxBytes) throw TooLarge(maxBytes);
            buffer.Write(chunk, 0, n);
        }
        if (buffer.Length == 0) throw new RequestError(400, "the request needs a JSON object body");
        try
        {
            using var doc = JsonDocument.Parse(buffer.ToArray(), new JsonDocumentOptions { MaxDepth = 32 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new RequestError(400, "the body must be a JSON object");
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new RequestError(400, $"malformed JSON at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}: {FirstSentence(e.Message)}");
        }
    }

    /// <summary>A text member, required, at most <paramref name="maxLength"/> characters.</summary>
    public static string Text(JsonElement body, string member, int maxLength)
    {
        if (!body.TryGetProperty(member, out var v) || v.ValueKind == JsonValueKind.Null)
            throw new RequestError(400, $"$.{member}: missing (expected a text)");
        if (v.ValueKind != JsonValueKind.String) throw new RequestError(400, $"$.{member}: expected a text, not {Describe(v)}");
        var s = v.GetString()!;
        if (s.Length > maxLength) throw new RequestError(400, $"$.{member}: at most {maxLength} characters");
        return s;
    }

    public static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "a text",
    };

    public static int Utf8Length(string s) => Encoding.UTF8.GetByteCount(s);

    static RequestError TooLarge(int max) => new(413, $"the body is larger than {max} bytes");

    static string FirstSentence(string message)
    {
        var i = message.IndexOf(". ", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message.TrimEnd('.');
    }
}
