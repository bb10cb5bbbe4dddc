using System.Diagnostics;

namespace Tumblo.Engine.UI.Fonts;

/// <summary>
/// The text fonts: a bold sans for Latin found through fontconfig, a CJK face for the Asian languages when one
/// is installed, and raylib's built-in font as the last fallback. Each character uses the first face that
/// has it. Layout reads advance widths from the font files directly, so headless runs measure exactly what
/// the window draws; without any font file an average-width estimate stands in.
/// The window side keeps, per face, the set of characters the texts asked for; the renderer reloads a face's
/// glyph atlas with the grown set at most once per frame.
/// </summary>
public sealed class FontLibrary
{
    /// <summary>Fontconfig patterns tried in order; the first is the Latin face, the rest cover other scripts.</summary>
    public static readonly string[] Patterns = ["DejaVu Sans:bold", "Noto Sans CJK SC:bold", "Noto Sans CJK JP:bold", "Noto Sans CJK KR:bold"];

    static readonly Lazy<TrueTypeFace[]> SystemFaces = new(Discover);

    readonly TrueTypeFace[] faces;
    /// <summary>Characters each face must have in its atlas (index = face; the last set is the built-in font).</summary>
    internal readonly HashSet<int>[] wanted;
    /// <summary>Bumped when a face's wanted set grows, so the renderer knows to reload.</summary>
    internal readonly int[] wantedVersion;

    internal FontLibrary(TrueTypeFace[] faces)
    {
        this.faces = faces;
        wanted = new HashSet<int>[faces.Length + 1];
        wantedVersion = new int[faces.Length + 1];
        for (int i = 0; i < wanted.Length; i++) wanted[i] = new HashSet<int>();
    }

    /// <summary>Finds and reads the font files now (any thread; start-up calls it on the thread pool so the
    /// first text laid out does not wait for fontconfig and the font tables).</summary>
    public static void FindFaces() => _ = SystemFaces.Value;

    public static FontLibrary Of(GameEngine engine) =>
        engine.GetOrCreateService(static e => new FontLibrary(SystemFaces.Value) { DrawAhead = !e.IsHeadless });

    /// <summary>Draw the glyphs of what <see cref="Prepare"/> adds on the thread pool at once (a window: its first
    /// frame then only sends them to the GPU); headless runs draw a face's glyphs only if a frame is drawn.</summary>
    public bool DrawAhead { get; set; }

    /// <summary>Per face: the glyphs being drawn ahead for a version of its wanted set.</summary>
    readonly Dictionary<int, (int version, Task<GlyphAtlas.Raster?> drawing)> ahead = new();

    void DrawAheadOf(int face)
    {
        if (face >= faces.Length || wanted[face].Count == 0) return; // the built-in font has nothing to draw
        int version = wantedVersion[face];
        if (ahead.TryGetValue(face, out var old))
        {
            if (old.version == version) return;
            old.drawing.ContinueWith(static t => t.Result?.Dispose(), TaskScheduler.Default); // outgrown
        }
        var snapshot = wanted[face].ToArray(); // the set keeps growing on this thread
        var f = faces[face];
        ahead[face] = (version, Task.Run(() => GlyphAtlas.Rasterise(f, snapshot, version)));
    }

    /// <summary>The glyphs drawn ahead for this face and version (waiting for them if still being drawn); null when
    /// none were, or for another version, which the caller then draws itself.</summary>
    internal GlyphAtlas.Raster? TakeAhead(int face, int version, out bool drawn)
    {
        drawn = false;
        if (!ahead.Remove(face, out var a)) return null;
        if (a.version != version)
        {
            a.drawing.ContinueWith(static t => t.Result?.Dispose(), TaskScheduler.Default);
            return null;
        }
        drawn = true;
        return a.drawing.GetAwaiter().GetResult();
    }

    /// <summary>Font files in use, Latin first.</summary>
    public IReadOnlyList<string> FaceFiles => faces.Select(f => f.Path).ToArray();

    internal IReadOnlyList<TrueTypeFace> Faces => faces;

    /// <summary>Index of the built-in fallback font (one past the font files).</summary>
    internal int BuiltinFace => faces.Length;

    int preferredCjk = -1;

    /// <summary>Draws Han characters with the face whose fontconfig pattern contains <paramref name="region"/>
    /// ("SC", "JP", "KR"; null for the first that has them): the same character takes a different shape in
    /// Chinese, Japanese and Korean type. Call before texts are laid out in the new language.</summary>
    public void PreferCjk(string? region)
    {
        preferredCjk = -1;
        if (region is null) return;
        for (int i = 1; i < faces.Length; i++)
            if (faces[i].Pattern is { } r && r.Contains(region, StringComparison.Ordinal)) { preferredCjk = i; return; }
    }

    /// <summary>The face that draws <paramref name="codepoint"/>.</summary>
    internal int FaceFor(int codepoint)
    {
        if (preferredCjk > 0 && codepoint >= 0x2E80 && faces[preferredCjk].HasGlyph(codepoint)) return preferredCjk;
        for (int i = 0; i < faces.Length; i++) if (faces[i].HasGlyph(codepoint)) return i;
        return faces.Length > 0 && codepoint < 0x2E80 ? 0 : faces.Length;
    }

    /// <summary>True when one of the font files has <paramref name="codepoint"/> (the built-in font draws Latin only).</summary>
    public bool Draws(int codepoint) => faces.Any(f => f.HasGlyph(codepoint));

    /// <summary>Horizontal advance of a character at a font size, in the same units as the size.</summary>
    internal float Advance(int codepoint, int face, float size)
    {
        if (face < faces.Length)
        {
            var f = faces[face];
            return f.AdvanceUnits(codepoint) * f.ScaleForSize(size);
        }
        if (codepoint == ' ') return size * 0.3f;
        return codepoint >= 0x2E80 ? size : size * 0.58f;
    }

    /// <summary>Distance between baselines at a font size (before the text's line spacing).</summary>
    internal float LineHeight(float size)
    {
        if (faces.Length == 0) return size * 1.15f;
        var f = faces[0];
        return size * (1f + Math.Max(0, f.LineGap) / (float)(f.Ascender - f.Descender));
    }

    /// <summary>What any screen may show in a Latin language: printable ASCII (the numbers among it), Latin-1's
    /// letters and signs, and the typographic marks texts use.</summary>
    public static readonly string CommonCharacters = new string([.. Enumerable.Range(32, 95).Select(c => (char)c),
        .. Enumerable.Range(0xA1, 0xFF - 0xA1 + 1).Select(c => (char)c)]) + "–—‘’“”•·…×→←↑↓★";

    /// <summary>Puts characters in the atlases before they are first drawn: each new character makes the renderer
    /// rebuild its face's atlas, which must not happen mid-play. Call with what the screens can show (the numbers,
    /// the language in use) when the scene is built.</summary>
    public void Prepare(string characters)
    {
        foreach (var r in characters.EnumerateRunes())
        {
            int face = FaceFor(r.Value);
            Want(r.Value, face);
        }
        if (DrawAhead)
            for (int f = 0; f < faces.Length; f++) DrawAheadOf(f);
    }

    /// <summary>Grows each time a face gets characters it did not have, so the renderer rebuilds that atlas.</summary>
    public int Version => wantedVersion.Sum();

    /// <summary>Notes that a character will be drawn with a face (windowed drawing only).</summary>
    internal void Want(int codepoint, int face)
    {
        if (codepoint < 32) return;
        if (wanted[face].Add(codepoint)) wantedVersion[face]++;
    }

    static TrueTypeFace[] Discover()
    {
        var found = new List<TrueTypeFace>();
        var seen = new HashSet<string>();
        // each answer is a process of its own: ask them all at once
        var matches = Patterns.Select(p => Task.Run(() => FcMatch(p))).ToArray();
        for (int i = 0; i < Patterns.Length; i++)
        {
            var match = matches[i].Result;
            if (match is null)
            {
                if (i == 0) Log.Line($"Font \"{Patterns[i]}\" not found through fontconfig; texts use the built-in font");
                continue;
            }
            var (path, index) = match.Value;
            if (!seen.Add(path + ":" + index)) continue;
            try
            {
                // only the tables layout needs are read: the CJK faces share a collection file of about 20 MB
                var face = TrueTypeFace.Load(path, index);
                // fontconfig answers every pattern with its best guess; keep extra faces only if they add CJK.
                if (i > 0 && !face.HasGlyph(0x4E00) && !face.HasGlyph(0x3042) && !face.HasGlyph(0xAC00)) continue;
                face.Pattern = Patterns[i];
                found.Add(face);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Line($"Font {path} cannot be read: {e.Message}");
            }
        }
        return found.ToArray();
    }

    static (string path, int index)? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}\n%{index}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            var lines = output.Split('\n');
            if (lines.Length == 0 || lines[0].Length == 0 || !File.Exists(lines[0])) return null;
            int index = lines.Length > 1 && int.TryParse(lines[1], out var k) ? k : 0;
            return (lines[0], index);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }
}
