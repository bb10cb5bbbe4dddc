namespace Tumblo.Engine.UI;

/// <summary>One placed character: its cell's top-left corner in the text frame (x right, y down from the
/// top of the rectangle), the face and size that draw it, and its markup colour.</summary>
internal readonly record struct LaidGlyph(int codepoint, int face, float x, float y, float advance, Color? color);

/// <summary>The result of laying a text out in a rectangle.</summary>
internal sealed class TextLayout
{
    public float fontSize;
    public readonly List<LaidGlyph> glyphs = new();
    public int lineCount;
    /// <summary>Size of the laid-out block (widest line × line count).</summary>
    public float width, height;
    /// <summary>True when even the smallest allowed size does not fit the rectangle.</summary>
    public bool overflows;

    // Line breaks tried while shrinking to fit, kept with the layout: a text laid out again (a counter that
    // changed) reuses them and its glyph list instead of making new ones.
    readonly List<(int start, int end, float width)> linesA = new(), linesB = new(), linesC = new();

    static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000;
    /// <summary>Characters a CJK line must not begin with: closing punctuation, small kana, the long-vowel mark.</summary>
    static bool NoLineStart(int cp) => cp is '、' or '。' or '，' or '．' or '！' or '？' or '：' or '；' or '）' or '」' or '』' or '】' or '〕' or '・' or 'ー'
        or '!' or '?' or ':' or ';' or ',' or '.' or ')'
        or 'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ' or 'ゎ'
        or 'ァ' or 'ィ' or 'ゥ' or 'ェ' or 'ォ' or 'ッ' or 'ャ' or 'ュ' or 'ョ' or 'ヮ' or 'ヵ' or 'ヶ';

    static bool IsKatakana(int cp) => cp is >= 0x30A0 and <= 0x30FF;

    static bool IsCjk(int cp) => cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF;

    /// <summary>Breaks the characters into lines at a size: (first index, end index, width without trailing spaces).</summary>
    internal static List<(int start, int end, float width)> Lines(List<MarkupChar> chars, FontLibrary fonts, float size, float maxWidth) =>
        Lines(chars, fonts, size, maxWidth, out _);

    /// <summary>As above; <paramref name="splitWord"/> tells whether a word too long for a line had to be cut.</summary>
    internal static List<(int start, int end, float width)> Lines(List<MarkupChar> chars, FontLibrary fonts, float size, float maxWidth, out bool splitWord) =>
        Lines(chars, fonts, size, maxWidth, out splitWord, new List<(int, int, float)>());

    /// <summary>As above, into <paramref name="lines"/> (cleared first).</summary>
    static List<(int start, int end, float width)> Lines(List<MarkupChar> chars, FontLibrary fonts, float size, float maxWidth, out bool splitWord,
        List<(int start, int end, float width)> lines)
    {
        splitWord = false;
        lines.Clear();
        int start = 0, lastBreak = -1;
        float width = 0;
        for (int i = 0; i < chars.Count; i++)
        {
            int cp = chars[i].codepoint;
            if (cp == '\n')
            {
                lines.Add((start, i, TrimmedWidth(chars, fonts, size, start, i)));
                start = i + 1; width = 0; lastBreak = -1;
                continue;
            }
            float adv = fonts.Advance(cp, fonts.FaceFor(cp), size);
            // CJK lines may break before most characters, but not inside a katakana word
            if (IsCjk(cp) && i > start && !NoLineStart(cp) && !(IsKatakana(cp) && IsKatakana(chars[i - 1].codepoint))) lastBreak = i;
            if (width + adv > maxWidth + 0.01f && i > start && !IsSpace(cp))
            {
                int cut = lastBreak > start ? lastBreak : i;
                if (lastBreak <= start) splitWord = true;
                lines.Add((start, cut, TrimmedWidth(chars, fonts, size, start, cut)));
                start = cut;
                while (start < chars.Count && IsSpace(chars[start].codepoint)) start++;
                lastBreak = -1;
                width = 0;
                for (int k = start; k < i; k++) width += fonts.Advance(chars[k].codepoint, fonts.FaceFor(chars[k].codepoint), size);
            }
            width += adv;
            if (IsSpace(cp)) lastBreak = i + 1;
        }
        lines.Add((start, chars.Count, TrimmedWidth(chars, fonts, size, start, chars.Count)));
        return lines;
    }

    static float TrimmedWidth(List<MarkupChar> chars, FontLibrary fonts, float size, int start, int end)
    {
        while (end > start && IsSpace(chars[end - 1].codepoint)) end--;
        float w = 0;
        for (int i = start; i < end; i++) w += fonts.Advance(chars[i].codepoint, fonts.FaceFor(chars[i].codepoint), size);
        return w;
    }

    /// <summary>Lays out <paramref name="chars"/> in a <paramref name="rectWidth"/>×<paramref name="rectHeight"/>
    /// rectangle, shrinking the size (down to <paramref name="minSize"/>) until it fits when asked. The result is
    /// <paramref name="into"/> when given (laid out again in place), else a new layout.</summary>
    internal static TextLayout Build(List<MarkupChar> chars, FontLibrary fonts, float rectWidth, float rectHeight,
        float fontSize, float minSize, bool wrap, bool shrinkToFit, float lineSpacing, TextAnchor alignment, TextLayout? into = null)
    {
        var result = into ?? new TextLayout();
        result.glyphs.Clear();
        float maxWidth = wrap ? Math.Max(0, rectWidth) : float.PositiveInfinity;
        float size = Math.Max(1, fontSize);
        var lines = Lines(chars, fonts, size, maxWidth, out bool split, result.linesA);
        bool fits = Fits(lines, fonts, size, lineSpacing, rectWidth, rectHeight);
        // when shrinking, a word cut in two does not count as fitting: a smaller size that keeps it whole reads better
        if ((!fits || split) && shrinkToFit)
        {
            // Largest whole size that fits, by bisection between the minimum and the asked size.
            int lo = (int)Math.Max(1, Math.Min(minSize, size)), hi = (int)MathF.Ceiling(size) - 1;
            var best = Lines(chars, fonts, lo, maxWidth, out bool loSplit, result.linesB);
            float bestSize = lo;
            bool loFits = Fits(best, fonts, lo, lineSpacing, rectWidth, rectHeight);
            if (loFits && !loSplit)
            {
                var trial = result.linesC;
                while (lo < hi)
                {
                    int mid = (lo + hi + 1) / 2;
                    var l = Lines(chars, fonts, mid, maxWidth, out bool midSplit, trial);
                    if (!midSplit && Fits(l, fonts, mid, lineSpacing, rectWidth, rectHeight)) { lo = mid; (best, trial) = (l, best); bestSize = mid; }
                    else hi = mid - 1;
                }
                fits = true;
            }
            else if (fits)
            {
                // even the smallest size cuts a word: keep the asked size, cut as it was
                best = lines;
                bestSize = size;
            }
            else fits = loFits;
            size = bestSize;
            lines = best;
        }

        result.fontSize = size;
        result.lineCount = lines.Count;
        result.overflows = !fits;
        float lineHeight = fonts.LineHeight(size) * lineSpacing;
        float blockHeight = lines.Count * lineHeight;
        float widest = 0;
        foreach (var l in lines) widest = Math.Max(widest, l.width);
        result.width = widest;
        result.height = blockHeight;
        int v = (int)alignment / 3, h = (int)alignment % 3;
        float top = v switch { 0 => 0, 1 => (rectHeight - blockHeight) * 0.5f, _ => rectHeight - blockHeight };
        float cellInset = (lineHeight - size) * 0.5f;
        for (int li = 0; li < lines.Count; li++)
        {
            var (s, e, w) = lines[li];
            float x = h switch { 0 => 0, 1 => (rectWidth - w) * 0.5f, _ => rectWidth - w };
            float y = top + li * lineHeight + cellInset;
            for (int i = s; i < e; i++)
            {
                var ch = chars[i];
                int face = fonts.FaceFor(ch.codepoint);
                float adv = fonts.Advance(ch.codepoint, face, size);
                if (!IsSpace(ch.codepoint)) result.glyphs.Add(new LaidGlyph(ch.codepoint, face, x, y, adv, ch.color));
                x += adv;
            }
        }
        return result;
    }

    static bool Fits(List<(int start, int end, float width)> lines, FontLibrary fonts, float size, float spacing, float w, float h)
    {
        if (lines.Count * fonts.LineHeight(size) * spacing > h + 0.01f) return false;
        foreach (var l in lines) if (l.width > w + 0.01f) return false;
        return true;
    }
}
