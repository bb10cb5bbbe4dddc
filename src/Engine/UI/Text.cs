using System.Numerics;

namespace Tumblo.Engine.UI;

/// <summary>Where text sits in its rectangle: rows upper/middle/lower, columns left/center/right.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum TextEffect { None, Outline, Shadow }

/// <summary>
/// A text label. Sizes are in canvas units (titles about 90, buttons 60, captions 44). Lines break at "\n"
/// and, with <see cref="wrap"/>, at spaces (anywhere between CJK characters). With <see cref="bestFit"/>
/// (the default) the size shrinks until the text fits its rectangle, never below <see cref="minFontSize"/>.
/// Inline <c>&lt;color=#RRGGBB&gt;…&lt;/color&gt;</c> colours parts of it (see <see cref="TextMarkup"/>).
/// Not a raycast target unless asked, so labels never steal taps from the button under them.
/// </summary>
public sealed class Text : Graphic
{
    public Text() { raycastTarget = false; }

    public string text { get; set; } = "";
    public int fontSize { get; set; } = 60;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool wrap { get; set; } = true;
    public float lineSpacing { get; set; } = 1f;
    /// <summary>Shrink to fit the rectangle.</summary>
    public bool bestFit { get; set; } = true;
    public int minFontSize { get; set; } = 10;
    public bool supportRichText { get; set; } = true;

    public TextEffect effect { get; set; }
    public Color effectColor { get; set; } = new(0.12f, 0.1f, 0.2f, 1f);
    /// <summary>Outline width or shadow offset in canvas units; 0 picks about 6 % of the drawn size.</summary>
    public float effectDistance { get; set; }

    [NonSerialized] TextLayout? cached;
    [NonSerialized] LayoutKey cachedKey;
    [NonSerialized] readonly List<MarkupChar> chars = new();

    readonly record struct LayoutKey(string text, int fontSize, float w, float h, TextAnchor alignment, bool wrap,
        float lineSpacing, bool bestFit, int minFontSize, bool rich, FontLibrary? fonts);

    /// <summary>The text as it shows, without markup.</summary>
    public string plainText => supportRichText ? TextMarkup.PlainText(text ?? "") : text ?? "";

    /// <summary>The size the text is drawn at after shrinking to fit.</summary>
    public float renderedFontSize => Layout(rectTransform.Placement.rect).fontSize;

    /// <summary>Width and height the text needs at <see cref="fontSize"/> without wrapping.</summary>
    public Vector2 preferredSize
    {
        get
        {
            var fonts = FontLibrary.Of(Engine);
            ParseInto(chars);
            var l = TextLayout.Build(chars, fonts, float.PositiveInfinity, float.PositiveInfinity, fontSize, fontSize, false, false, lineSpacing, TextAnchor.UpperLeft);
            return new Vector2(l.width, l.height);
        }
    }

    void ParseInto(List<MarkupChar> into) => TextMarkup.ParseChars(text ?? "", supportRichText, into);

    internal TextLayout Layout(UiRect rect)
    {
        var fonts = FontLibrary.Of(Engine);
        var key = new LayoutKey(text ?? "", fontSize, rect.width, rect.height, alignment, wrap, lineSpacing, bestFit, minFontSize, supportRichText, fonts);
        if (cached is not null && key == cachedKey) return cached;
        ParseInto(chars);
        cached = TextLayout.Build(chars, fonts, rect.width, rect.height, fontSize, minFontSize, wrap, bestFit, lineSpacing, alignment, cached);
        cachedKey = key;
        return cached;
    }

    internal float EffectDistanceFor(float size) => effectDistance > 0 ? effectDistance : Math.Max(1.5f, size * 0.06f);
}
