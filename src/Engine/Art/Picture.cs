using System.Numerics;

namespace Tumblo.Engine.Art;

/// <summary>
/// A picture being drawn on the CPU: premultiplied float RGBA, y down, origin top left. Every fill composites
/// "over" what is there, anti-aliased by the shape's distance. Turn it into a texture with <see cref="ToTexture"/>.
/// </summary>
public sealed class Picture
{
    readonly float[] px;

    public Picture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A canvas needs a positive size.");
        this.width = width;
        this.height = height;
        px = new float[width * height * 4];
    }

    public int width { get; }
    public int height { get; }

    /// <summary>Fills <paramref name="shape"/> (optionally only where <paramref name="clip"/> also covers) with <paramref name="paint"/>.</summary>
    public Picture Fill(Shape shape, Paint paint, Shape? clip = null, float opacity = 1f)
    {
        var b = shape.Bounds;
        if (clip is not null) b = b.Intersect(clip.Bounds);
        b = b.Grow(1f).Intersect(new Box(0, 0, width, height));
        int x0 = (int)MathF.Floor(b.x0), y0 = (int)MathF.Floor(b.y0), x1 = (int)MathF.Ceiling(b.x1), y1 = (int)MathF.Ceiling(b.y1);
        var solid = paint is SolidPaint sp ? sp.color : (Color?)null;
        bool steps = StepOver && shape.Steady && (clip is null || clip.Steady);
        for (int y = y0; y < y1; y++)
        {
            float fy = y + 0.5f;
            int row = y * width;
            // pixels a distance has proved fully covered, for the shape and the clip
            int fullTo = -1, clipFullTo = -1;
            for (int x = x0; x < x1; x++)
            {
                float fx = x + 0.5f;
                float cov = 1;
                if (x > fullTo)
                {
                    float d = shape.Distance(fx, fy);
                    cov = 0.5f - d;
                    if (cov <= 0)
                    {
                        // the distance falls by at most one a pixel: the next ones are empty as well
                        if (steps && d > 1.5f) x += (int)(d - 0.5f - Margin);
                        continue;
                    }
                    if (cov > 1)
                    {
                        cov = 1;
                        if (steps && d < -1.5f) fullTo = x + (int)(-d - 0.5f - Margin);
                    }
                }
                if (clip is not null && x > clipFullTo)
                {
                    float cd = clip.Distance(fx, fy);
                    float cc = 0.5f - cd;
                    if (cc <= 0)
                    {
                        if (steps && cd > 1.5f) x += (int)(cd - 0.5f - Margin);
                        continue;
                    }
                    if (cc < 1) cov *= cc;
                    else if (steps && cd < -1.5f) clipFullTo = x + (int)(-cd - 0.5f - Margin);
                }
                var c = solid ?? paint.At(fx, fy);
                float a = Math.Clamp(c.a, 0, 1) * cov * opacity;
                if (a <= 0) continue;
                int i = (row + x) * 4;
                float k = 1f - a;
                px[i] = c.r * a + px[i] * k;
                px[i + 1] = c.g * a + px[i + 1] * k;
                px[i + 2] = c.b * a + px[i + 2] * k;
                px[i + 3] = a + px[i + 3] * k;
            }
        }
        return this;
    }

    /// <summary>Whether fills step over pixels a steady distance proves empty or full (the same pixels, fewer
    /// distances); off only to compare.</summary>
    internal static bool StepOver = true;
    // kept from the proof's edge so rounding never decides a pixel
    const float Margin = 1e-3f;

    /// <summary>A body in a dark tint of its colour: the outline band first, the fill inset by its width.</summary>
    public Picture FillOutlined(Shape shape, Paint fill, Color outline, float outlineWidth, Shape? clip = null)
    {
        if (outlineWidth > 0) Fill(shape, outline, clip);
        return Fill(outlineWidth > 0 ? shape.Grow(-outlineWidth) : shape, fill, clip);
    }

    /// <summary>The soft highlight of light from the top left, inside <paramref name="inside"/> whose box is (x, y, w, h).</summary>
    public Picture Gloss(Shape inside, float x, float y, float w, float h, float strength = 0.75f)
    {
        var spot = Shape.Ellipse(x + w * 0.36f, y + h * 0.27f, w * 0.26f, h * 0.15f);
        Fill(spot, Paint.Vertical(Color.white.WithAlpha(strength), Color.white.WithAlpha(strength * 0.15f), y + h * 0.12f, y + h * 0.42f), inside);
        var dot = Shape.Circle(x + w * 0.24f, y + h * 0.22f, MathF.Min(w, h) * 0.045f);
        return Fill(dot, Color.white.WithAlpha(strength), inside);
    }

    /// <summary>Straight-alpha colour of a pixel (for tests and pickers).</summary>
    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        float a = px[i + 3];
        return a <= 0 ? Color.clear : new Color(px[i] / a, px[i + 1] / a, px[i + 2] / a, a);
    }

    /// <summary>RGBA8 straight alpha. Fully transparent pixels take their neighbours' colour so filtering
    /// never pulls a dark fringe in from the transparent border.</summary>
    public byte[] ToRgba8()
    {
        var o = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            int j = i * 4;
            float a = px[j + 3];
            if (a <= 1f / 512f) continue;
            float inv = 1f / a;
            o[j] = To8(px[j] * inv); o[j + 1] = To8(px[j + 1] * inv); o[j + 2] = To8(px[j + 2] * inv); o[j + 3] = To8(a);
        }
        Bleed(o, width, height, 2);
        return o;
    }

    public Texture ToTexture(string name, bool repeat = false) => new(name, width, height, ToRgba8()) { Repeat = repeat };

    static byte To8(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    static void Bleed(byte[] o, int w, int h, int passes)
    {
        var known = new bool[w * h];
        for (int i = 0; i < w * h; i++) known[i] = o[i * 4 + 3] != 0;
        var next = new List<int>();
        for (int pass = 0; pass < passes; pass++)
        {
            next.Clear();
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = y * w + x;
                    if (known[i]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    void Take(int k) { if (known[k]) { r += o[k * 4]; g += o[k * 4 + 1]; b += o[k * 4 + 2]; n++; } }
                    if (x > 0) Take(i - 1);
                    if (x < w - 1) Take(i + 1);
                    if (y > 0) Take(i - w);
                    if (y < h - 1) Take(i + w);
                    if (n == 0) continue;
                    o[i * 4] = (byte)(r / n); o[i * 4 + 1] = (byte)(g / n); o[i * 4 + 2] = (byte)(b / n);
                    next.Add(i);
                }
            if (next.Count == 0) break;
            foreach (var i in next) known[i] = true;
        }
    }

    /// <summary>Points of a regular polygon or star (every other point at <paramref name="innerRadius"/>), first point straight up.</summary>
    public static Vector2[] StarPoints(float cx, float cy, float outerRadius, float innerRadius, int tips)
    {
        var pts = new Vector2[tips * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float ang = -MathF.PI / 2 + i * MathF.PI / tips;
            float r = (i & 1) == 0 ? outerRadius : innerRadius;
            pts[i] = new Vector2(cx + MathF.Cos(ang) * r, cy + MathF.Sin(ang) * r);
        }
        return pts;
    }
}
