namespace Tumblo.Engine.Storage;

/// <summary>The game cannot start with this data folder (it is a file, cannot be created or written, the disk is
/// full, the store cannot be opened). The message is one line a player can act on; nothing was moved or lost.</summary>
public sealed class StartupException(string message, Exception? inner = null) : Exception(message, inner)
{
    /// <summary>The reason of an I/O or store failure, in one line.</summary>
    public static string Reason(Exception e) => e switch
    {
        Microsoft.Data.Sqlite.SqliteException s => $"{s.Message.TrimEnd('.')} (SQLite error {s.SqliteErrorCode})",
        _ => e.Message.Replace('\n', ' ').TrimEnd('.'),
    };
}
