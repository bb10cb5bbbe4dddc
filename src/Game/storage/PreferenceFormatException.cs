
namespace Tumblo.Game.storage;

/// <summary>
/// A stored preference text is not in the form its reader needs (a date that does not parse, a level
/// statistics text shorter than four characters). The store is left as it is; the caller decides the fallback.
/// </summary>
public sealed class PreferenceFormatException : Exception
{
    public string Key { get; }
    public string StoredText { get; }

    public PreferenceFormatException(string key, string storedText, string expected)
        : base($"Preference \"{key}\" holds \"{storedText}\", which is not {expected}.")
    {
        Key = key;
        StoredText = storedText;
    }

    /// <summary>Logs the problem and hands back the exception to throw.</summary>
    internal static PreferenceFormatException Logged(string key, string storedText, string expected)
    {
        var e = new PreferenceFormatException(key, storedText, expected);
        Log.Line(e.Message);
        return e;
    }
}
