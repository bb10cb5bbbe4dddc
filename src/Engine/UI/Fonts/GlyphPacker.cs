namespace Tumblo.Engine.UI.Fonts;

/// <summary>
/// Places glyph bitmaps in an atlas: shelves of glyphs, tallest first, in the smallest power-of-two page that
/// holds them all. Every glyph keeps <c>padding</c> clear pixels to the page edge and twice that to its
/// neighbours, so a quad grown by the padding never samples another glyph (down to the third mipmap).
/// The page size is found by trying, not estimated: a glyph either gets its place or the whole set is refused.
/// </summary>
internal static class GlyphPacker
{
    public const int MinPage = 64;

    /// <summary>Page size and top-left corner of each glyph, in the order given; null when they do not fit in
    /// <paramref name="maxPage"/>² pixels.</summary>
    public static (int width, int height, (int x, int y)[] at)? Pack(IReadOnlyList<(int width, int height)> sizes, int padding, int maxPage)
    {
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].height).ThenByDescending(i => sizes[i].width).ToArray();
        for (int side = MinPage; side <= maxPage; side *= 2)
        {
            // A half-height page first: a wide short page wastes less of the last shelf.
            if (side / 2 >= MinPage && TryPack(sizes, order, padding, side, side / 2) is { } half) return (side, side / 2, half);
            if (TryPack(sizes, order, padding, side, side) is { } full) return (side, side, full);
        }
        return null;
    }

    static (int x, int y)[]? TryPack(IReadOnlyList<(int width, int height)> sizes, int[] order, int padding, int width, int height)
    {
        var at = new (int x, int y)[sizes.Count];
        int x = padding, y = padding, shelf = 0;
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            if (w + 2 * padding > width || h + 2 * padding > height) return null;
            if (x + w + padding > width)
            {
                x = padding;
                y += shelf + 2 * padding;
                shelf = 0;
            }
            if (y + h + padding > height) return null;
            at[i] = (x, y);
            x += w + 2 * padding;
            shelf = Math.Max(shelf, h);
        }
        return at;
    }
}
