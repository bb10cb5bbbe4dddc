using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Tumblo.Engine.Art;

/// <summary>
/// Baked pictures kept on disk between runs, one file per picture, named by its key and size. Each file carries a
/// stamp of what drew it (the key, the size, the drawing's code and the engine build) and a checksum of its pixels:
/// a file with another stamp is stale and a file that does not add up is damaged; both are drawn again and
/// rewritten. The folder is safe to delete. A folder that cannot be written is used for reading only (pictures
/// are then baked each run), with one log line.
/// </summary>
public sealed class PictureDiskCache
{
    const uint Magic = 0x31585054; // "TPX1"
    const int HeaderBytes = 4 + 4 + 4 + 32 + 8;
    /// <summary>Overrides the folder (tests point it at a temp folder).</summary>
    public const string FolderVariable = "TUMBLO_CACHE_DIR";

    static readonly string EngineBuild = typeof(PictureDiskCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");
    int writeFailed;

    public PictureDiskCache(string folder) => Folder = folder;

    /// <summary>The folder the files live in.</summary>
    public string Folder { get; }

    /// <summary>Whether writing failed once (the rest of the run bakes without saving).</summary>
    public bool ReadOnly => Volatile.Read(ref writeFailed) != 0;

    /// <summary>$TUMBLO_CACHE_DIR, else $XDG_CACHE_HOME/tumblo, else ~/.cache/tumblo; pictures in "pictures" inside it.</summary>
    public static PictureDiskCache Default()
    {
        var root = Environment.GetEnvironmentVariable(FolderVariable);
        if (string.IsNullOrEmpty(root))
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? Path.Combine(xdg, "tumblo")
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache", "tumblo");
        }
        return new PictureDiskCache(Path.Combine(root, "pictures"));
    }

    /// <summary>The stamp of a picture: everything that decides its pixels.</summary>
    public static byte[] Stamp(string key, int w, int h, Delegate draw)
    {
        var m = draw.Method;
        var text = new StringBuilder().Append(key).Append('\n').Append(w).Append('x').Append(h).Append('\n')
            .Append(EngineBuild).Append('\n').Append(m.Module.ModuleVersionId.ToString("N")).Append(':').Append(m.MetadataToken);
        if (draw.Target is { } captured)
            foreach (var f in captured.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
                text.Append('\n').Append(f.Name).Append('=').Append(Describe(f.GetValue(captured)));
        return Sha256.HashData(Encoding.UTF8.GetBytes(text.ToString()));
    }

    // Captured values that are plain data count; other objects only by their type.
    static string Describe(object? v) => v switch
    {
        null => "null",
        string s => s,
        IFormattable or bool or char => v.ToString() ?? "",
        System.Collections.IList list => "[" + string.Join(",", list.Cast<object?>().Select(Describe)) + "]",
        _ when v.GetType().IsValueType => v.ToString() ?? "",
        _ => v.GetType().FullName ?? "",
    };

    public string PathOf(string key, int w, int h)
    {
        var name = Convert.ToHexString(Sha256.HashData(Encoding.UTF8.GetBytes($"{key}\n{w}x{h}")), 0, 16).ToLowerInvariant();
        return Path.Combine(Folder, name + ".px");
    }

    /// <summary>The w×h RGBA8 pixels kept for this picture, or null when none are kept, they are stale or damaged.</summary>
    public byte[]? TryLoad(string key, int w, int h, byte[] stamp)
    {
        var path = PathOf(key, w, h);
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        long want = HeaderBytes + (long)w * h * 4;
        string? damage = null;
        if (file.Length < HeaderBytes || BinaryPrimitives.ReadUInt32LittleEndian(file) != Magic) damage = "not a picture file";
        else if (!file.AsSpan(12, 32).SequenceEqual(stamp)) return null; // stale: drawn by other code; rewritten
        else if (BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(4)) != w || BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(8)) != h) damage = "wrong size";
        else if (file.Length != want) damage = "cut short";
        else if (BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(44)) != Checksum(file.AsSpan(HeaderBytes))) damage = "checksum wrong";
        if (damage is not null)
        {
            Diagnostics.Log.Line($"Picture cache: {path} is damaged ({damage}); the picture '{key}' is drawn again.");
            return null;
        }
        return file.AsSpan(HeaderBytes).ToArray();
    }

    /// <summary>Whether a file for this picture is there with this stamp and the right length (its pixels are
    /// checked when read).</summary>
    public bool Has(string key, int w, int h, byte[] stamp)
    {
        try
        {
            using var f = new FileStream(PathOf(key, w, h), FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            if (f.Length != HeaderBytes + (long)w * h * 4) return false;
            Span<byte> header = stackalloc byte[HeaderBytes];
            f.ReadExactly(header);
            return BinaryPrimitives.ReadUInt32LittleEndian(header) == Magic && header.Slice(12, 32).SequenceEqual(stamp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Keeps the pixels of a picture (written aside, then moved in place, so a reader never sees half a file).</summary>
    public void Save(string key, int w, int h, byte[] stamp, byte[] rgba)
    {
        if (ReadOnly) return;
        var path = PathOf(key, w, h);
        var temp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            var header = new byte[HeaderBytes];
            BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), w);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), h);
            stamp.CopyTo(header, 12);
            BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(44), Checksum(rgba));
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(header);
                f.Write(rgba);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception) { }
            if (Interlocked.Exchange(ref writeFailed, 1) == 0)
                Diagnostics.Log.Line($"Picture cache: {Folder} cannot be written ({e.Message}); pictures are drawn at each start.");
        }
    }

    /// <summary>A fast 64-bit checksum of the pixels (catches a damaged or cut file, not tampering).</summary>
    static ulong Checksum(ReadOnlySpan<byte> data)
    {
        ulong h = 0x9E3779B97F4A7C15UL ^ (ulong)data.Length;
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        foreach (var v in words) h = System.Numerics.BitOperations.RotateLeft((h ^ v) * 0xFF51AFD7ED558CCDUL, 29);
        for (int i = words.Length * 8; i < data.Length; i++) h = (h ^ data[i]) * 0x100000001B3UL;
        return h;
    }
}
