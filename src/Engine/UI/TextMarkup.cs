using System.Text;

namespace Tumblo.Engine.UI;

/// <summary>A stretch of text in one colour; <see cref="color"/> is null where the text's own colour applies.</summary>
public readonly record struct TextRun(string text, Color? color);

/// <summary>One character of parsed text.</summary>
internal readonly record struct MarkupChar(int codepoint, Color? color);

/// <summary>
/// Inline colour markup: <c>&lt;color=#RRGGBB&gt;…&lt;/color&gt;</c> (also #RRGGBBAA, quotes allowed), nested.
/// Anything malformed — an unknown colour value, a stray or missing closing tag — makes the whole string
/// show as plain text, tags included, so a broken translation is visible rather than half-coloured.
/// A '&lt;' that does not start a colour tag is an ordinary character.
/// </summary>
public static class TextMarkup
{
    const string Open = "<color=", Close = "</color>";

    /// <summary>Splits marked-up text into runs; malformed markup gives one run of the raw text.</summary>
    public static List<TextRun> Parse(string text)
    {
        var chars = new List<MarkupChar>();
        ParseChars(text, true, chars);
        var runs = new List<TextRun>();
        var sb = new StringBuilder();
        Color? current = null;
        bool any = false;
        foreach (var ch in chars)
        {
            if (any && ch.color != current)
            {
                runs.Add(new TextRun(sb.ToString(), current));
                sb.Clear();
            }
            current = ch.color;
            any = true;
            sb.Append(char.ConvertFromUtf32(ch.codepoint));
        }
        if (any) runs.Add(new TextRun(sb.ToString(), current));
        return runs;
    }

    /// <summary>The text as it shows, without tags (the raw text when the markup is malformed).</summary>
    public static string PlainText(string text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text)) sb.Append(r.text);
        return sb.ToString();
    }

    /// <summary>Whether the markup is well formed.</summary>
    public static bool IsWellFormed(string text) => TryParse(text, null);

    internal static void ParseChars(string text, bool richText, List<MarkupChar> into)
    {
        into.Clear();
        if (richText && text.Contains('<') && TryParse(text, into)) return;
        into.Clear();
        AddPlain(text, 0, text.Length, null, into);
    }

    static bool TryParse(string text, List<MarkupChar>? into)
    {
        var stack = new Stack<Color>();
        int i = 0, plainStart = 0;
        while (i < text.Length)
        {
            if (text[i] != '<') { i++; continue; }
            if (string.CompareOrdinal(text, i, Close, 0, Close.Length) == 0)
            {
                if (stack.Count == 0) return false;
                Flush(text, plainStart, i, stack, into);
                stack.Pop();
                i += Close.Length;
                plainStart = i;
                continue;
            }
            if (string.CompareOrdinal(text, i, Open, 0, Open.Length) == 0)
            {
                int end = text.IndexOf('>', i + Open.Length);
                if (end < 0) return false;
                var value = text.Substring(i + Open.Length, end - i - Open.Length).Trim().Trim('"', '\'');
                if (!value.StartsWith('#') || !Color.TryParseHex(value, out var c)) return false;
                Flush(text, plainStart, i, stack, into);
                stack.Push(c);
                i = end + 1;
                plainStart = i;
                continue;
            }
            i++;
        }
        if (stack.Count != 0) return false;
        Flush(text, plainStart, text.Length, stack, into);
        return true;
    }

    static void Flush(string text, int from, int to, Stack<Color> stack, List<MarkupChar>? into)
    {
        if (into is null || to <= from) return;
        AddPlain(text, from, to, stack.Count > 0 ? stack.Peek() : null, into);
    }

    static void AddPlain(string text, int from, int to, Color? color, List<MarkupChar> into)
    {
        for (int i = from; i < to; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < to && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp == '\r') continue;
            into.Add(new MarkupChar(cp, color));
        }
    }
}
