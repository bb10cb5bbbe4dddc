
/*
 * Paints the glyphs and switch faces from vector shapes. Both public methods ask the current
 * engine's art cache for a sprite under a text key and hand over a callback that paints it on a
 * canvas of fixed size. Whatever changes the picture has to be in that key: the glyph name and the
 * off mark for Icon, the on or off word for Switch. Within a callback later fills cover earlier
 * ones, so their order matters.
 */
namespace Tumblo.Game.ui.settings;

/// <summary>Glyphs and switch faces of the pause and settings panels (white glyphs: tint them).</summary>
public static class SettingsArt
{
    /// <summary>
    /// Looked up at each use and not kept in a field, so sprites come from the engine that is
    /// current at the call.
    /// </summary>
    static ArtCache Art => ArtCache.Of(GameEngine.Current);
    static readonly Color Ink = Color.Hex("#3A2F4A");

    /// <summary>A glyph (music, sound, noti, social, cloud, stats, globe, test) in white on 96×96; <paramref name="off"/> adds a slash.</summary>
    public static Sprite Icon(string name, bool off = false) => Art.Sprite($"settings/icon/{name}{(off ? "/off" : "")}", 96, 96, p =>
    {
        // A name outside the list gets a plain disc, not an error, though under its own key.
        Shape g = name switch
        {
            "music" => Shape.Circle(30, 70, 13).Union(Shape.Circle(70, 62, 13)).Union(Shape.RoundRect(37, 18, 8, 54, 3)).Union(Shape.RoundRect(77, 12, 8, 52, 3))
                .Union(Shape.Polygon(new(37, 18), new(85, 10), new(85, 26), new(37, 34))),
            "sound" => Shape.Polygon(new(12, 36), new(30, 36), new(52, 16), new(52, 80), new(30, 60), new(12, 60))
                .Union(Shape.Circle(52, 48, 22).Stroke(7).Intersect(Shape.Rect(62, 0, 40, 96))).Union(Shape.Circle(52, 48, 36).Stroke(7).Intersect(Shape.Rect(70, 0, 40, 96))),
            "noti" => Shape.Polygon(new(48, 12), new(72, 30), new(76, 64), new(86, 72), new(10, 72), new(20, 64), new(24, 30)).Grow(2).Union(Shape.Circle(48, 80, 9)),
            "social" => Shape.RoundRect(10, 16, 76, 56, 14).Union(Shape.Polygon(new(24, 66), new(44, 66), new(22, 88))),
            "cloud" => Shape.Circle(34, 54, 18).Union(Shape.Circle(56, 42, 24)).Union(Shape.Circle(76, 58, 14)).Union(Shape.RoundRect(18, 54, 70, 18, 9)),
            "stats" => Shape.RoundRect(12, 52, 18, 32, 5).Union(Shape.RoundRect(39, 32, 18, 52, 5)).Union(Shape.RoundRect(66, 12, 18, 72, 5)),
            "globe" => Shape.Circle(48, 48, 34).Stroke(7).Union(Shape.Ellipse(48, 48, 14, 34).Stroke(6)).Union(Shape.Rect(14, 45, 68, 6))
                .Union(Shape.Rect(45, 14, 6, 68)),
            "test" => Shape.Polygon(new(36, 10), new(60, 10), new(58, 40), new(84, 82), new(12, 82), new(38, 40)),
            _ => Shape.Circle(48, 48, 30),
        };
        // Painted before the white glyph, which covers all of it but a 3-pixel dark rim.
        p.Fill(g.Grow(3), Ink.WithAlpha(0.35f));
        p.Fill(g, Color.white);
        if (name == "social")
        {
            p.Fill(Shape.Circle(30, 44, 6).Union(Shape.Circle(48, 44, 6)).Union(Shape.Circle(66, 44, 6)), Color.Hex("#3FA7F5"));
        }
        if (off)
        {
            var slash = Shape.Line(new(14, 14), new(82, 82), 10);
            p.Fill(slash.Grow(3), Ink.WithAlpha(0.6f));
            p.Fill(slash, Color.Hex("#F25C54"));
        }
    });

    /// <summary>A switch face: a pill with the knob right (on, green) or left (off, grey).</summary>
    public static Sprite Switch(bool on) => Art.Sprite("settings/switch/" + (on ? "on" : "off"), 200, 104, p =>
    {
        var body = on ? Color.Hex("#4CC94F") : Color.Hex("#B4ABC2");
        // The radius 46 is half the height 92, which makes both ends half circles.
        var pill = Shape.RoundRect(3, 6, 194, 92, 46);
        p.FillOutlined(pill, Paint.Vertical(Tint.Darker(body, 0.12f), body, 6, 98), Tint.Deep(body), 5);
        // With radius 36 the knob covers x 114 to 186 when on and 14 to 86 when off, so it stays
        // 11 pixels from the pill's end (197 or 3) either way.
        float kx = on ? 150 : 50;
        var knob = Shape.Circle(kx, 52, 36);
        p.FillOutlined(knob, Paint.Vertical(Color.white, Color.Hex("#E4E0EA"), 16, 88), Tint.Deep(body, 0.35f), 4);
        p.Gloss(knob, kx - 36, 16, 72, 72, 0.5f);
    });
}
