/*
 * Holds a table of named pictures, each made of bounds and a drawing action, and turns them into
 * sprites on request. Build fills the table once without drawing anything; Get looks a name up,
 * sizes a frame from the bounds and hands the cache a callback that runs the action with a Pen.
 * The Pen converts local world units, y up, into picture pixels, so the drawing code works around
 * the joint at 0,0. Within an action, later calls paint over earlier ones, so the order of calls
 * is the layering from back to front.
 */
using System.Numerics;

namespace Tumblo.Game.character;

/// <summary>
/// The stickman's pictures, by the names the skeleton file gives its attachments: a round head with a face of
/// its own per mood, thick rounded limbs in ink, and his props in the same outlined style. Each picture's
/// origin is the joint it hangs on (world units, y up); a limb hangs down from its joint.
/// </summary>
public static class StickArt
{
    /// <summary>
    /// Pixels per world unit. The Pen's own methods apply it for lengths, but shape operations
    /// called directly, such as Grow, Stripes and Dots, work in pixels and need the factor written
    /// out.
    /// </summary>
    public const float Ppu = 160f;
    public static readonly Color Ink = Color.Hex("#2B2E3B");
    static readonly Color Paper = Color.Hex("#FFFFFF");
    /// <summary>
    /// Default outline in world units: 0.028 × 160 = 4.48 pixels. Small parts pass a thinner one so
    /// that the ink doesn't swallow them.
    /// </summary>
    const float Ow = 0.028f;

    /// <summary>
    /// The limb and torso drawings and their bounds are computed from these, so a changed length
    /// moves both together. The face coordinates are plain numbers and would not follow a changed
    /// HeadRadius.
    /// </summary>
    public const float ArmUpper = 0.22f, ArmLower = 0.2f, LegUpper = 0.3f, LegLower = 0.3f, Torso = 0.42f, HeadRadius = 0.2f;

    /// <summary>Local bounds and drawing of one picture.</summary>
    sealed record Art(Vector2 min, Vector2 max, Action<Pen> draw);

    static readonly Dictionary<string, Art> Arts = Build();

    /// <summary>Every picture name the skeleton may use.</summary>
    public static IEnumerable<string> Names => Arts.Keys;

    /// <summary>The picture named <paramref name="name"/>, or null when the game draws no such picture.</summary>
    public static Sprite? Get(ArtCache cache, string name)
    {
        // The match is exact and case-sensitive, and faces are stored with their prefix, as in
        // "face.calm".
        if (!Arts.TryGetValue(name, out var art)) return null;
        var frame = new ArtFrame(art.min, art.max, Ppu);
        // The prefix keeps these names apart from other entries in the same cache. The frame's
        // pivot puts the local origin on the sprite's joint. As an example of size, "phone" is
        // 0.16 by 0.24 units, which is 25.6 by 38.4 pixels at this scale.
        return cache.Sprite("stick:" + name, frame.width, frame.height, p => art.draw(new Pen(p, frame)), Ppu, frame.Pivot);
    }

    /// <summary>Draws in local world units onto a picture.</summary>
    internal sealed class Pen(Picture p, ArtFrame f)
    {
        /// <summary>
        /// Positions go through the frame, which knows where the origin lies; lengths such as radii
        /// and widths go through S, which only scales. Mixing the two would shift a length by the
        /// origin.
        /// </summary>
        public Vector2 P(float x, float y) => f.ToPixel(new Vector2(x, y));
        float S(float d) => d * f.ppu;

        public void Line(float x0, float y0, float x1, float y1, float w, Color c) => p.Fill(Shape.Line(P(x0, y0), P(x1, y1), S(w)), c);
        public void Path(float w, Color c, params float[] xy) => p.Fill(Shape.Path(S(w), Pts(xy)), c);
        public void Disc(float x, float y, float r, Color c) => p.Fill(Shape.Circle(P(x, y).X, P(x, y).Y, S(r)), c);
        public void Ellipse(float x, float y, float rx, float ry, Color c) => p.Fill(Shape.Ellipse(P(x, y).X, P(x, y).Y, S(rx), S(ry)), c);

        /// <summary>A body in ink outline, as every prop is drawn.</summary>
        public void Body(Shape s, Paint fill, float outline = Ow) => p.FillOutlined(s, fill, Ink, S(outline));
        public Shape Circle(float x, float y, float r) => Shape.Circle(P(x, y).X, P(x, y).Y, S(r));
        public Shape Oval(float x, float y, float rx, float ry) => Shape.Ellipse(P(x, y).X, P(x, y).Y, S(rx), S(ry));
        /// <summary>
        /// Takes the lower left and upper right corners, so x1 and y1 must be the larger ones.
        /// RoundRect wants the corner where picture y is smallest, which is the upper one here,
        /// hence P(x0, y1). The phone's body, -0.055, -0.09 to 0.055, 0.09, becomes 17.6 by 28.8
        /// pixels with a corner radius of 3.2.
        /// </summary>
        public Shape Box(float x0, float y0, float x1, float y1, float r = 0)
        {
            var a = P(x0, y1);
            return Shape.RoundRect(a.X, a.Y, S(x1 - x0), S(y1 - y0), S(r));
        }
        public Shape Poly(params float[] xy) => Shape.Polygon(Pts(xy));
        public Shape Stroke(float w, params float[] xy) => Shape.Path(S(w), Pts(xy));
        public void Fill(Shape s, Paint c) => p.Fill(s, c);
        /// <summary>
        /// The two heights are local and y up; x doesn't matter to a vertical gradient, so 0 is
        /// passed and just the Y of each point is used.
        /// </summary>
        public Paint Down(Color top, Color bottom, float yTop, float yBottom) => Paint.Vertical(top, bottom, P(0, yTop).Y, P(0, yBottom).Y);

        /// <summary>
        /// Reads the numbers as x, y pairs. The halving is an integer division, so an odd last
        /// number is dropped: 7 numbers give 3 points.
        /// </summary>
        Vector2[] Pts(float[] xy)
        {
            var o = new Vector2[xy.Length / 2];
            for (int i = 0; i < o.Length; i++) o[i] = P(xy[2 * i], xy[2 * i + 1]);
            return o;
        }
    }

    static Dictionary<string, Art> Build()
    {
        var d = new Dictionary<string, Art>();
        // Bounds come as left, bottom, right, top. Assigning through the indexer means that a
        // repeated name replaces the earlier picture instead of throwing.
        void Add(string name, float x0, float y0, float x1, float y1, Action<Pen> draw) => d[name] = new Art(new(x0, y0), new(x1, y1), draw);

        // ---- the body ----
        Add("arm", -0.06f, -ArmUpper - 0.06f, 0.06f, 0.06f, g => g.Line(0, 0, 0, -ArmUpper, 0.085f, Ink));
        Add("forearm", -0.07f, -ArmLower - 0.08f, 0.07f, 0.06f, g =>
        {
            g.Line(0, 0, 0, -ArmLower, 0.08f, Ink);
            // The hand, centred on the forearm's end: it reaches down to -0.255, inside the lower
            // bound of -0.28.
            g.Disc(0, -ArmLower, 0.055f, Ink);
        });
        Add("thigh", -0.06f, -LegUpper - 0.06f, 0.06f, 0.06f, g => g.Line(0, 0, 0, -LegUpper, 0.095f, Ink));
        // The bounds are wider on the right, 0.14 against 0.07, to hold the foot, which points to
        // +x, the way the side-view faces look.
        Add("shin", -0.07f, -LegLower - 0.08f, 0.14f, 0.06f, g =>
        {
            g.Line(0, 0, 0, -LegLower, 0.09f, Ink);
            g.Line(-0.015f, -LegLower - 0.01f, 0.085f, -LegLower - 0.01f, 0.075f, Ink);
        });
        // Unlike the limbs the torso rises from its joint, so its long bound is the upper one.
        Add("torso", -0.07f, -0.06f, 0.07f, Torso + 0.06f, g => g.Line(0, 0, 0, Torso, 0.105f, Ink));
        Add("head", -0.23f, -0.03f, 0.23f, 0.43f, g =>
        {
            // The centre is one radius above the joint, so the head rests on the origin and spans
            // y 0 to 0.4. The highlight is set up and to the left; Paint.Radial takes pixels, so
            // its 0.3 is multiplied by Ppu by hand.
            g.Body(g.Circle(0, 0.2f, HeadRadius), Paint.Radial(g.P(-0.05f, 0.27f).X, g.P(-0.05f, 0.27f).Y, 0.3f * Ppu, Paper, Color.Hex("#E9ECF3")), 0.034f);
        });

        // ---- faces: in head space, looking right (the "front" ones look at us) ----
        void Face(string name, Action<Pen> draw) => Add("face." + name, -0.2f, 0.0f, 0.2f, 0.4f, draw);
        // Both eyes lie right of the centre line, with their middle at x = 0.09; that shift is
        // what turns the face to the right.
        const float ex0 = 0.045f, ex1 = 0.135f, ey = 0.235f;
        // Eyes taller than wide: the default radius gives 0.0221 across and 0.0312 up from the
        // centre.
        void Dots(Pen g, float r = 0.026f) { g.Ellipse(ex0, ey, r * 0.85f, r * 1.2f, Ink); g.Ellipse(ex1, ey, r * 0.85f, r * 1.2f, Ink); }
        // The middle point lies 0.017 below the ends, so the closed lid sags. Happy does the
        // reverse, with the middle 0.024 above the ends for an arched eye.
        void Shut(Pen g, float y = ey) { g.Path(0.018f, Ink, ex0 - 0.03f, y + 0.005f, ex0, y - 0.012f, ex0 + 0.03f, y + 0.005f); g.Path(0.018f, Ink, ex1 - 0.03f, y + 0.005f, ex1, y - 0.012f, ex1 + 0.03f, y + 0.005f); }
        void Happy(Pen g) { g.Path(0.018f, Ink, ex0 - 0.028f, ey - 0.008f, ex0, ey + 0.016f, ex0 + 0.028f, ey - 0.008f); g.Path(0.018f, Ink, ex1 - 0.028f, ey - 0.008f, ex1, ey + 0.016f, ex1 + 0.028f, ey - 0.008f); }
        void Cheek(Pen g) => g.Ellipse(0.15f, 0.16f, 0.035f, 0.022f, Color.Hex("#FF9AA8").WithAlpha(0.8f));
        var red = Color.Hex("#E5484D");
        Face("calm", g => { Dots(g); g.Path(0.02f, Ink, 0.06f, 0.14f, 0.1f, 0.12f, 0.15f, 0.145f); });
        Face("happy", g => { Happy(g); Cheek(g); g.Fill(g.Poly(0.05f, 0.15f, 0.17f, 0.15f, 0.12f, 0.09f, 0.08f, 0.095f), Ink); });
        Face("focus", g =>
        {
            Dots(g, 0.022f);
            // The brows fall by 0.01 towards each other for a mild frown; the angry face uses the
            // same layout with a drop of 0.035.
            g.Line(ex0 - 0.03f, ey + 0.055f, ex0 + 0.03f, ey + 0.045f, 0.016f, Ink);
            g.Line(ex1 - 0.03f, ey + 0.045f, ex1 + 0.03f, ey + 0.055f, 0.016f, Ink);
            g.Line(0.07f, 0.13f, 0.15f, 0.13f, 0.022f, Ink);
        });
        Face("sleep", g =>
        {
            Shut(g);
            g.Ellipse(0.11f, 0.12f, 0.02f, 0.016f, Ink);
            g.Path(0.012f, Color.Hex("#7FB6F0"), 0.13f, 0.11f, 0.135f, 0.07f);
        });
        Face("chew", g =>
        {
            Happy(g);
            g.Body(g.Oval(0.14f, 0.13f, 0.05f, 0.04f), Color.Hex("#FFD9DD"), 0.014f);
            // Drawn after the cheek's oval, which begins at x = 0.09, so that the mouth's end at
            // 0.11 stays visible over it.
            g.Path(0.02f, Ink, 0.05f, 0.13f, 0.085f, 0.115f, 0.11f, 0.13f);
        });
        Face("laugh", g =>
        {
            Happy(g); Cheek(g);
            g.Body(g.Poly(0.03f, 0.16f, 0.18f, 0.16f, 0.13f, 0.06f, 0.07f, 0.065f), red, 0.018f);
            // The teeth go on after the red mouth and lie just under its top edge, 0.152 against
            // 0.16, leaving a red rim.
            g.Fill(g.Poly(0.045f, 0.152f, 0.165f, 0.152f, 0.155f, 0.135f, 0.055f, 0.135f), Color.white);
        });
        Face("smug", g =>
        {
            g.Fill(g.Box(ex0 - 0.028f, ey - 0.02f, ex0 + 0.028f, ey + 0.005f, 0.01f), Ink);
            g.Fill(g.Box(ex1 - 0.028f, ey - 0.02f, ex1 + 0.028f, ey + 0.005f, 0.01f), Ink);
            g.Line(ex0 - 0.035f, ey + 0.03f, ex1 + 0.035f, ey + 0.04f, 0.014f, Ink);
            g.Path(0.02f, Ink, 0.05f, 0.14f, 0.11f, 0.115f, 0.17f, 0.155f);
        });
        Face("angry", g =>
        {
            Dots(g, 0.024f);
            g.Line(ex0 - 0.035f, ey + 0.07f, ex0 + 0.035f, ey + 0.035f, 0.022f, Ink);
            g.Line(ex1 - 0.035f, ey + 0.035f, ex1 + 0.035f, ey + 0.07f, 0.022f, Ink);
            g.Body(g.Oval(0.11f, 0.1f, 0.05f, 0.035f), red, 0.018f);
            g.Fill(g.Box(0.075f, 0.105f, 0.145f, 0.125f, 0.008f), Color.white);
            g.Path(0.018f, red, -0.12f, 0.3f, -0.08f, 0.32f, -0.1f, 0.28f, -0.06f, 0.3f);
        });
        Face("shock", g =>
        {
            // The pupil is moved 0.01 to the right of the white, which keeps the gaze in the
            // direction of the other side-view faces.
            g.Body(g.Circle(ex0, ey, 0.04f), Color.white, 0.014f); g.Disc(ex0 + 0.01f, ey, 0.016f, Ink);
            g.Body(g.Circle(ex1, ey, 0.04f), Color.white, 0.014f); g.Disc(ex1 + 0.01f, ey, 0.016f, Ink);
            // The fill is already ink, so the outline is cut to 0.001, or 0.16 pixels, to add
            // almost nothing to the mouth's size.
            g.Body(g.Oval(0.1f, 0.1f, 0.03f, 0.042f), Ink, 0.001f);
            g.Ellipse(-0.13f, 0.3f, 0.02f, 0.03f, Color.Hex("#7FB6F0"));
        });
        Face("hurt", g =>
        {
            // Two crossing strokes make each eye an X. The dead face repeats these eyes and
            // differs in its mouth, which is straight with a tongue instead of a zigzag.
            foreach (var x in new[] { ex0, ex1 })
            {
                g.Line(x - 0.025f, ey - 0.025f, x + 0.025f, ey + 0.025f, 0.018f, Ink);
                g.Line(x - 0.025f, ey + 0.025f, x + 0.025f, ey - 0.025f, 0.018f, Ink);
            }
            g.Path(0.018f, Ink, 0.04f, 0.12f, 0.07f, 0.14f, 0.1f, 0.12f, 0.13f, 0.14f, 0.16f, 0.12f);
        });
        Face("sing", g =>
        {
            Shut(g, ey + 0.01f);
            g.Body(g.Oval(0.11f, 0.11f, 0.04f, 0.05f), red, 0.018f);
        });
        Face("dead", g =>
        {
            foreach (var x in new[] { ex0, ex1 })
            {
                g.Line(x - 0.025f, ey - 0.025f, x + 0.025f, ey + 0.025f, 0.018f, Ink);
                g.Line(x - 0.025f, ey + 0.025f, x + 0.025f, ey - 0.025f, 0.018f, Ink);
            }
            g.Line(0.05f, 0.13f, 0.16f, 0.13f, 0.02f, Ink);
            // The tongue's top meets the mouth line at y = 0.13 and is painted after it, so it
            // hangs over the line.
            g.Body(g.Box(0.1f, 0.07f, 0.14f, 0.13f, 0.02f), Color.Hex("#FF8A9A"), 0.012f);
        });
        // Eyes at equal distances from the centre line, for the two faces seen from the front.
        const float fx0 = -0.055f, fx1 = 0.055f;
        Face("front", g =>
        {
            g.Ellipse(fx0, ey, 0.022f, 0.03f, Ink); g.Ellipse(fx1, ey, 0.022f, 0.03f, Ink);
            g.Path(0.02f, Ink, -0.06f, 0.14f, 0f, 0.11f, 0.06f, 0.14f);
            g.Ellipse(-0.11f, 0.16f, 0.03f, 0.02f, Color.Hex("#FF9AA8").WithAlpha(0.8f));
            g.Ellipse(0.11f, 0.16f, 0.03f, 0.02f, Color.Hex("#FF9AA8").WithAlpha(0.8f));
        });
        Face("frontAngry", g =>
        {
            g.Ellipse(fx0, ey, 0.022f, 0.028f, Ink); g.Ellipse(fx1, ey, 0.022f, 0.028f, Ink);
            g.Line(fx0 - 0.04f, ey + 0.07f, fx0 + 0.03f, ey + 0.04f, 0.022f, Ink);
            g.Line(fx1 - 0.03f, ey + 0.04f, fx1 + 0.04f, ey + 0.07f, 0.022f, Ink);
            g.Body(g.Oval(0, 0.1f, 0.055f, 0.035f), red, 0.018f);
            g.Fill(g.Box(-0.035f, 0.105f, 0.035f, 0.125f, 0.008f), Color.white);
        });

        // ---- props held in a hand: the hand's joint is the origin, the forearm runs up from it ----
        Add("phone", -0.08f, -0.12f, 0.08f, 0.12f, g =>
        {
            g.Body(g.Box(-0.055f, -0.09f, 0.055f, 0.09f, 0.02f), Color.Hex("#3B4152"), 0.02f);
            g.Fill(g.Box(-0.04f, -0.07f, 0.04f, 0.07f, 0.01f), g.Down(Color.Hex("#A8E6FF"), Color.Hex("#4DA3FF"), 0.07f, -0.07f));
            g.Disc(0, -0.08f, 0.007f, Color.Hex("#8A93A8"));
        });
        Add("sandwich", -0.13f, -0.1f, 0.13f, 0.1f, g =>
        {
            g.Body(g.Poly(-0.11f, -0.06f, 0.11f, -0.06f, 0f, 0.08f), Color.Hex("#F2C46D"));
            g.Fill(g.Stroke(0.03f, -0.09f, -0.035f, -0.03f, -0.025f, 0.03f, -0.04f, 0.08f, -0.03f), Color.Hex("#69C24B"));
            g.Fill(g.Stroke(0.02f, -0.07f, -0.005f, 0.07f, -0.005f), Color.Hex("#E5484D"));
        });
        Add("pizza", -0.12f, -0.12f, 0.12f, 0.12f, g =>
        {
            g.Body(g.Poly(-0.1f, 0.08f, 0.1f, 0.08f, 0f, -0.1f), Color.Hex("#FFD166"));
            g.Fill(g.Stroke(0.04f, -0.1f, 0.08f, 0.1f, 0.08f), Color.Hex("#D9893B"));
            foreach (var (x, y) in new[] { (-0.03f, 0.03f), (0.035f, 0.02f), (0f, -0.04f) }) g.Disc(x, y, 0.018f, Color.Hex("#D63E3E"));
        });
        Add("hotdog", -0.15f, -0.07f, 0.15f, 0.07f, g =>
        {
            // The sausage comes first and the bun covers its middle; it stays visible for 0.02 at
            // both ends and along the top, where it reaches 0.025 and the bun 0.01.
            g.Body(g.Box(-0.14f, -0.025f, 0.14f, 0.025f, 0.025f), Color.Hex("#C8553D"));
            g.Body(g.Box(-0.12f, -0.05f, 0.12f, 0.01f, 0.03f), Color.Hex("#F2C46D"));
            g.Path(0.014f, Color.Hex("#FFD23F"), -0.1f, 0.02f, -0.06f, 0.035f, -0.02f, 0.02f, 0.02f, 0.035f, 0.06f, 0.02f, 0.1f, 0.035f);
        });
        Add("drumstick", -0.08f, -0.16f, 0.08f, 0.08f, g =>
        {
            // The bone is drawn first so that the meat, which spans y -0.16 to -0.02, hides its
            // lower end.
            g.Body(g.Stroke(0.03f, 0f, -0.05f, 0f, 0.04f), Color.Hex("#F5EBDD"), 0.016f);
            g.Body(g.Oval(0f, -0.09f, 0.06f, 0.07f), Color.Hex("#C8732F"));
        });
        Add("bowl", -0.15f, -0.1f, 0.15f, 0.14f, g =>
        {
            // Sticks, then food, then bowl: the bowl's body hides the sticks' lower ends and the
            // food below y = 0.02, so the food seems to lie inside.
            g.Line(0.02f, 0.02f, 0.12f, 0.13f, 0.014f, Color.Hex("#B07A45"));
            g.Line(0.045f, 0.02f, 0.14f, 0.11f, 0.014f, Color.Hex("#B07A45"));
            g.Ellipse(0f, 0.015f, 0.11f, 0.03f, Color.Hex("#FFE08A"));
            g.Body(g.Poly(-0.12f, 0.02f, 0.12f, 0.02f, 0.08f, -0.07f, -0.08f, -0.07f), Color.Hex("#5DB7E8"));
            g.Fill(g.Stroke(0.012f, -0.07f, -0.02f, 0.07f, -0.02f), Color.white.WithAlpha(0.7f));
        });
        Add("mirror", -0.1f, -0.22f, 0.1f, 0.06f, g =>
        {
            g.Body(g.Box(-0.015f, -0.2f, 0.015f, 0f, 0.01f), Color.Hex("#E58BB5"), 0.016f);
            g.Body(g.Oval(0f, -0.09f, 0.075f, 0.09f), Color.Hex("#E58BB5"));
            // The glass is smaller than the frame's oval by 0.02 on each side, and that difference
            // is the visible rim.
            g.Fill(g.Oval(0f, -0.09f, 0.055f, 0.07f), g.Down(Color.Hex("#E8F7FF"), Color.Hex("#9FD4F0"), 0f, -0.16f));
            g.Line(-0.025f, -0.05f, 0.01f, -0.02f, 0.012f, Color.white);
        });
        Add("dumbbell", -0.16f, -0.07f, 0.16f, 0.07f, g =>
        {
            g.Body(g.Box(-0.12f, -0.014f, 0.12f, 0.014f, 0.01f), Color.Hex("#A5AEBD"), 0.014f);
            foreach (var x in new[] { -0.11f, 0.11f }) g.Body(g.Box(x - 0.03f, -0.06f, x + 0.03f, 0.06f, 0.015f), Color.Hex("#4A5368"));
        });
        Add("racket", -0.11f, -0.4f, 0.11f, 0.05f, g =>
        {
            g.Body(g.Box(-0.018f, -0.16f, 0.018f, 0.03f, 0.01f), Color.Hex("#3B4152"), 0.014f);
            var head = g.Oval(0f, -0.26f, 0.085f, 0.115f);
            // Three layers built from one oval: a filled ink oval grown by 4.8 pixels, a red ring
            // made by subtracting a shrunken copy from a grown one, then two sets of stripes at
            // right angles for the strings. Intersecting the stripes with the oval keeps them from
            // running across the whole picture.
            g.Fill(head.Grow(0.03f * Ppu), Ink);
            g.Fill(head.Grow(0.01f * Ppu).Subtract(head.Grow(-0.01f * Ppu)), Color.Hex("#E5484D"));
            g.Fill(Shape.Stripes(0, 0.03f * Ppu, 0.006f * Ppu).Intersect(head), Color.white.WithAlpha(0.8f));
            g.Fill(Shape.Stripes(90, 0.03f * Ppu, 0.006f * Ppu).Intersect(head), Color.white.WithAlpha(0.8f));
        });
        Add("loot", -0.22f, -0.26f, 0.22f, 0.1f, g =>
        {
            g.Body(g.Poly(-0.05f, 0.02f, 0.05f, 0.02f, 0.18f, -0.1f, 0.16f, -0.22f, -0.16f, -0.22f, -0.18f, -0.1f), Color.Hex("#B9925A"));
            // The tie goes over the sack's neck, covering the top edge of the body at y = 0.02.
            g.Body(g.Box(-0.06f, -0.01f, 0.06f, 0.04f, 0.02f), Color.Hex("#8C6A3C"), 0.016f);
            // This bent path and the upright line after it together form a dollar sign on the
            // sack.
            g.Path(0.022f, Color.Hex("#2E8B57"), 0.03f, -0.08f, -0.03f, -0.08f, -0.04f, -0.12f, 0.03f, -0.13f, 0.03f, -0.17f, -0.04f, -0.17f);
            g.Line(0f, -0.06f, 0f, -0.19f, 0.014f, Color.Hex("#2E8B57"));
        });
        // The barrel runs towards +x, so the right bound is 0.22 against 0.06 on the left.
        Add("gun", -0.06f, -0.1f, 0.22f, 0.08f, g =>
        {
            g.Body(g.Box(-0.03f, -0.02f, 0.2f, 0.05f, 0.025f), Color.Hex("#FF8A3D"));
            g.Body(g.Box(-0.03f, -0.09f, 0.03f, 0.02f, 0.015f), Color.Hex("#3DBE8B"));
            g.Disc(0.12f, 0.04f, 0.03f, Color.Hex("#3DBE8B"));
        });
        Add("mic", -0.06f, -0.2f, 0.06f, 0.12f, g =>
        {
            g.Body(g.Box(-0.02f, -0.18f, 0.02f, 0.02f, 0.01f), Color.Hex("#3B4152"), 0.016f);
            g.Body(g.Circle(0f, 0.05f, 0.05f), Color.Hex("#C9D2DD"));
            // The dots are clipped to a circle 0.01 smaller than the microphone's head, which
            // keeps them off its outline.
            g.Fill(Shape.Dots(0.02f * Ppu, 0.004f * Ppu).Intersect(g.Circle(0f, 0.05f, 0.04f)), Ink.WithAlpha(0.5f));
        });

        // ---- props of the scene: the skeleton's root is the origin, on the ground ----
        Add("football", -0.13f, -0.13f, 0.13f, 0.13f, g =>
        {
            g.Body(g.Circle(0, 0, 0.11f), Color.white, 0.02f);
            g.Fill(g.Poly(Pent(0, 0, 0.04f)), Ink);
            for (int i = 0; i < 5; i++)
            {
                // Starts straight up and goes round in steps of 72 degrees, the same angles as the
                // corners of the middle patch, so an outer patch faces each corner. For i = 0 the
                // patch is centred at 0, 0.1 and its tip would reach 0.13; the intersection cuts
                // it at the 0.1 circle, inside the ball's edge of 0.11.
                float a = MathF.PI / 2 + i * MathF.Tau / 5;
                g.Fill(g.Poly(Pent(MathF.Cos(a) * 0.1f, MathF.Sin(a) * 0.1f, 0.03f)).Intersect(g.Circle(0, 0, 0.1f)), Ink);
            }
        });
        Add("tennisball", -0.05f, -0.05f, 0.05f, 0.05f, g =>
        {
            g.Body(g.Circle(0, 0, 0.04f), Color.Hex("#D4F04A"), 0.012f);
            g.Path(0.008f, Color.white, -0.03f, 0.02f, 0f, 0.005f, 0.03f, 0.02f);
        });
        Add("stool", -0.22f, -0.02f, 0.22f, 0.32f, g =>
        {
            g.Body(g.Stroke(0.04f, -0.14f, 0.01f, -0.1f, 0.25f), Color.Hex("#B07A45"), 0.016f);
            g.Body(g.Stroke(0.04f, 0.14f, 0.01f, 0.1f, 0.25f), Color.Hex("#B07A45"), 0.016f);
            // The seat is painted last: the legs end at y = 0.25, within its span of 0.22 to 0.29,
            // so their tops are hidden.
            g.Body(g.Box(-0.2f, 0.22f, 0.2f, 0.29f, 0.03f), Color.Hex("#D9A066"));
        });
        Add("mat", -0.75f, -0.02f, 0.75f, 0.2f, g =>
        {
            g.Body(g.Box(-0.72f, 0f, 0.72f, 0.06f, 0.03f), g.Down(Color.Hex("#7CC6FE"), Color.Hex("#4C9BE8"), 0.06f, 0f), 0.02f);
            // The stripes are clipped to a box slightly smaller than the mat, so its outline stays
            // unbroken. The cushion follows, because it has to cover them at the left end.
            g.Fill(Shape.Stripes(90, 0.16f * Ppu, 0.05f * Ppu).Intersect(g.Box(-0.7f, 0.01f, 0.7f, 0.05f, 0.02f)), Color.white.WithAlpha(0.35f));
            g.Body(g.Box(-0.7f, 0.05f, -0.36f, 0.17f, 0.06f), Color.Hex("#FFF3C4"), 0.02f);
        });
        // The bounds reach further right, 1.2 against 0.5, for the long branch. At 1.7 by 2.52
        // units, or 272 by 403.2 pixels, this is the largest picture in the table.
        Add("tree", -0.5f, -0.02f, 1.2f, 2.5f, g =>
        {
            g.Body(g.Poly(-0.16f, 0f, 0.16f, 0f, 0.1f, 1.9f, -0.1f, 1.9f), g.Down(Color.Hex("#9B6B43"), Color.Hex("#7A4F2E"), 1.9f, 0f), 0.03f);
            g.Body(g.Stroke(0.09f, 0.05f, 1.6f, 0.5f, 1.86f, 1.05f, 1.9f), Color.Hex("#8A5C38"), 0.03f);
            // The crown is painted over the trunk and part of the branch, whose far end at x =
            // 1.05 stays bare. The highlight scales with the circle: for r = 0.3 it sits 0.09 to
            // the left and 0.12 up, with a gradient radius of 0.42 units, or 67.2 pixels.
            foreach (var (x, y, r) in new[] { (-0.2f, 2.05f, 0.3f), (0.2f, 2.2f, 0.3f), (0f, 2.25f, 0.25f), (0.55f, 2.08f, 0.26f), (-0.1f, 1.85f, 0.2f) })
                g.Body(g.Circle(x, y, r), Paint.Radial(g.P(x - r * 0.3f, y + r * 0.4f).X, g.P(x - r * 0.3f, y + r * 0.4f).Y, r * 1.4f * Ppu, Color.Hex("#8FE37A"), Color.Hex("#3FA34D")), 0.03f);
        });
        Add("standmirror", -0.32f, -0.02f, 0.32f, 1.55f, g =>
        {
            g.Body(g.Box(-0.25f, 0f, 0.25f, 0.06f, 0.03f), Color.Hex("#8C6A3C"), 0.02f);
            g.Body(g.Box(-0.03f, 0.04f, 0.03f, 0.5f), Color.Hex("#B07A45"), 0.02f);
            g.Body(g.Oval(0f, 1.0f, 0.28f, 0.5f), Color.Hex("#D9A066"), 0.03f);
            // The gradient's ends, 1.44 and 0.56, are the top and bottom of the glass, 1.0 ± 0.44,
            // so moving or resizing the oval means changing them too.
            g.Fill(g.Oval(0f, 1.0f, 0.22f, 0.44f), g.Down(Color.Hex("#EAF8FF"), Color.Hex("#9FD4F0"), 1.44f, 0.56f));
            g.Line(-0.1f, 1.15f, 0.02f, 1.32f, 0.03f, Color.white.WithAlpha(0.9f));
            g.Line(-0.08f, 0.98f, -0.02f, 1.06f, 0.02f, Color.white.WithAlpha(0.8f));
        });
        Add("notes", -0.2f, -0.2f, 0.2f, 0.2f, g =>
        {
            var c = Color.Hex("#8A4DFF");
            g.Ellipse(-0.1f, -0.1f, 0.045f, 0.035f, c); g.Line(-0.06f, -0.1f, -0.06f, 0.12f, 0.018f, c);
            g.Ellipse(0.08f, -0.06f, 0.045f, 0.035f, c); g.Line(0.12f, -0.06f, 0.12f, 0.16f, 0.018f, c);
            // The slanting beam joins the two stems at their tops, which is why the right stem
            // ends 0.04 higher than the left.
            g.Fill(g.Poly(-0.07f, 0.13f, 0.13f, 0.17f, 0.13f, 0.12f, -0.07f, 0.08f), c);
        });
        return d;
    }

    /// <summary>
    /// Gives the corners of a regular pentagon as x, y pairs, the form that Poly takes, with r as
    /// the distance from centre to corner. The first corner points straight up and the rest go
    /// anticlockwise: for 0, 0, 0.04 they begin with (0, 0.04) and about (-0.038, 0.012).
    /// </summary>
    static float[] Pent(float cx, float cy, float r)
    {
        var o = new float[10];
        for (int i = 0; i < 5; i++) { float a = MathF.PI / 2 + i * MathF.Tau / 5; o[2 * i] = cx + MathF.Cos(a) * r; o[2 * i + 1] = cy + MathF.Sin(a) * r; }
        return o;
    }
}
