using System.Numerics;

namespace Tumblo.Game.effects;

/// <summary>
/// Lays out the end-of-chapter shells in the free space around the next-chapter card, so they show around it
/// instead of bursting behind it: wide gutters beside the card (landscape) get their own bursts, narrow ones
/// (portrait) carry rockets up to the top corners, and the strips above and below the card get a row each.
/// </summary>
public static class EndChapterShow
{
    /// <summary>One shell: a straight climb <see cref="from"/> → <see cref="turn"/>, then a curve (control
    /// <see cref="control"/>) to the burst at <see cref="to"/>, whose sparks spread about <see cref="radius"/>.</summary>
    public readonly record struct Shot(Vector2 from, Vector2 turn, Vector2 control, Vector2 to, float radius)
    {
        /// <summary>Point on the path, u from 0 (launch) to 1 (burst); the climb and the curve share u by length.</summary>
        public Vector2 At(float u)
        {
            u = Math.Clamp(u, 0, 1);
            float a = Vector2.Distance(from, turn), b = Vector2.Distance(turn, control) + Vector2.Distance(control, to);
            float split = a + b <= 0 ? 0 : a / (a + b);
            if (u < split) return Vector2.Lerp(from, turn, u / split);
            float t = split >= 1 ? 1 : (u - split) / (1 - split);
            return (1 - t) * (1 - t) * turn + 2 * (1 - t) * t * control + t * t * to;
        }
    }

    /// <summary>Room left for the top bar, which is drawn over the notice.</summary>
    public const float TopReserve = 210;
    const float MaxRadius = 300, Below = -60;

    /// <summary>The shells for a layer of the given size around the card's box (layer units, origin bottom left),
    /// in firing order: consecutive shells go up in different places.</summary>
    public static List<Shot> Plan(Vector2 area, UiRect card)
    {
        float w = area.X, h = area.Y, top = h - TopReserve;
        float left = Math.Max(0, card.xMin), right = Math.Max(0, w - card.xMax);
        float below = Math.Max(0, card.yMin), above = Math.Max(0, top - card.yMax);
        var groups = new List<List<Shot>>();

        // beside the card: a column of bursts in each wide gutter
        foreach (var (x0, gw) in new[] { (0f, left), (card.xMax, right) })
        {
            if (gw < 220) continue;
            var col = new List<Shot>();
            int columns = gw >= 900 ? 2 : 1;
            float r = Math.Min(gw / columns * 0.42f, MaxRadius);
            for (int c = 0; c < columns; c++)
            {
                float x = x0 + gw * (c + 0.5f) / columns;
                foreach (var fy in c % 2 == 0 ? new[] { 0.72f, 0.42f } : new[] { 0.55f, 0.8f })
                    col.Add(Straight(new(x, Math.Min(top * fy, top - r * 0.6f)), r));
            }
            groups.Add(col);
        }

        // narrow gutters: rockets climb beside the card and burst at the top corners, over the ribbon's ends
        if (left < 220 || right < 220)
        {
            var corners = new List<Shot>();
            float y = card.yMax + Math.Max(above, 0) * 0.5f + 20, r = Math.Clamp(above * 0.5f + 110, 160, MaxRadius);
            if (left < 220) corners.Add(Climb(left * 0.5f, new(Math.Max(left * 0.5f, 110), y), card.yMax));
            if (right < 220) corners.Add(Climb(w - right * 0.5f, new(Math.Min(w - right * 0.5f, w - 110), y), card.yMax));
            groups.Add(corners.Select(s => s with { radius = r }).ToList());
        }

        // strips above and below the card: a row of bursts across each one that has the room
        if (below >= 170)
        {
            float r = Math.Min(below * 0.46f, MaxRadius);
            groups.Add(Row(w, below * 0.55f, r, x => Straight(new(x, below * 0.55f), r)));
        }
        if (above >= 240)
        {
            float r = Math.Min(above * 0.46f, MaxRadius), y = card.yMax + above * 0.5f;
            groups.Add(Row(w, y, r, x =>
                x < card.xMin || x > card.xMax ? Straight(new(x, y), r)
                : (Climb(x < w / 2 ? left * 0.5f : w - right * 0.5f, new(x, y), card.yMax) with { radius = r })));
        }

        // take one from each place in turn
        var plan = new List<Shot>();
        for (int k = 0; groups.Any(g => k < g.Count); k++)
            foreach (var g in groups)
                if (k < g.Count) plan.Add(g[k]);
        return plan;
    }

    static List<Shot> Row(float w, float y, float r, Func<float, Shot> at)
    {
        int n = Math.Clamp((int)(w / (2.2f * r)), 2, 5);
        var row = new List<Shot>();
        // middle first, then outwards, so even a short show fills the strip evenly
        var order = Enumerable.Range(0, n).OrderBy(i => Math.Abs(i - (n - 1) / 2f)).ThenBy(i => i % 2);
        foreach (int i in order) row.Add(at(w * (i + 0.5f) / n));
        return row;
    }

    static Shot Straight(Vector2 to, float r)
    {
        var from = new Vector2(to.X, Below);
        return new Shot(from, from, (from + to) * 0.5f, to, r);
    }

    // up the gutter at x until clear of the card's top, then curving across to the burst
    static Shot Climb(float x, Vector2 to, float cardTop)
    {
        var turn = new Vector2(x, Math.Min(cardTop + 20, to.Y));
        return new Shot(new(x, Below), turn, new(x, to.Y), to, 0);
    }
}
