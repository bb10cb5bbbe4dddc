using System.Numerics;

namespace Tumblo.Game.character;

/// <summary>
/// The pictures beside the skeleton: the police officer, the sleep bubble and its angry mark, and the picture
/// stickman's poses (bodies without a face; the face is a picture of its own).
/// </summary>
public static class StickProps
{
    const float Ppu = StickArt.Ppu;
    static readonly Color Ink = StickArt.Ink;

    static Sprite Draw(ArtCache cache, string key, Vector2 min, Vector2 max, Action<StickArt.Pen> draw)
    {
        var frame = new ArtFrame(min, max, Ppu);
        return cache.Sprite("stick:" + key, frame.width, frame.height, p => draw(new StickArt.Pen(p, frame)), Ppu, frame.Pivot);
    }

    /// <summary>The sleep bubble: three Zs rising, biggest on top (origin at its lower left).</summary>
    public static Sprite Zzz(ArtCache cache) => Draw(cache, "bubble.zzz", new(-0.05f, -0.05f), new(0.5f, 0.55f), g =>
    {
        void Z(float x, float y, float s)
        {
            g.Fill(g.Stroke(0.07f * s, x, y + s * 0.14f, x + s * 0.14f, y + s * 0.14f, x, y, x + s * 0.14f, y), Ink);
            g.Fill(g.Stroke(0.04f * s, x, y + s * 0.14f, x + s * 0.14f, y + s * 0.14f, x, y, x + s * 0.14f, y), Color.Hex("#9FD4F0"));
        }
        Z(0f, 0f, 0.8f);
        Z(0.14f, 0.16f, 1.1f);
        Z(0.28f, 0.34f, 1.4f);
    });

    /// <summary>The angry mark that replaces the bubble when he is woken: a red cross of veins.</summary>
    public static Sprite Angry(ArtCache cache) => Draw(cache, "bubble.angry", new(-0.2f, -0.2f), new(0.2f, 0.2f), g =>
    {
        var red = Color.Hex("#E5484D");
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI / 4 + i * MathF.PI / 2, c = MathF.Cos(a), s = MathF.Sin(a);
            float px = -s, py = c; // across the arm
            var arm = g.Stroke(0.05f, c * 0.05f + px * 0.04f, s * 0.05f + py * 0.04f, c * 0.14f, s * 0.14f, c * 0.05f - px * 0.04f, s * 0.05f - py * 0.04f);
            g.Body(arm, red, 0.02f);
        }
    });

    /// <summary>A face for the picture stickman (head space, as the skeleton's faces).</summary>
    public static Sprite Face(ArtCache cache, string mood) => StickArt.Get(cache, "face." + mood)!;

    /// <summary>The police officer, standing, feet at the origin, facing right, a whistle in his mouth and cuffs in hand.</summary>
    public static Sprite Police(ArtCache cache) => Draw(cache, "police", new(-0.4f, -0.05f), new(0.45f, 1.75f), g =>
    {
        var navy = Color.Hex("#2D4A8A");
        // legs, back arm, body, front arm, as the stickman is drawn
        g.Line(0f, 0.62f, -0.1f, 0.33f, 0.095f, Ink); g.Line(-0.1f, 0.33f, -0.12f, 0.04f, 0.09f, Ink); g.Line(-0.13f, 0.03f, -0.03f, 0.03f, 0.075f, Ink);
        g.Line(0f, 0.62f, 0.12f, 0.35f, 0.095f, Ink); g.Line(0.12f, 0.35f, 0.1f, 0.04f, 0.09f, Ink); g.Line(0.09f, 0.03f, 0.19f, 0.03f, 0.075f, Ink);
        g.Line(0f, 1.0f, -0.14f, 0.82f, 0.085f, Ink); g.Line(-0.14f, 0.82f, -0.06f, 0.64f, 0.08f, Ink);
        g.Body(g.Box(-0.11f, 0.58f, 0.11f, 1.06f, 0.08f), g.Down(Color.Hex("#4169B8"), navy, 1.06f, 0.58f), 0.028f);
        g.Body(g.Poly(0.03f, 0.95f, 0.08f, 0.95f, 0.07f, 0.88f, 0.04f, 0.88f), Color.Hex("#FFD23F"), 0.012f);
        g.Line(-0.1f, 0.66f, 0.1f, 0.66f, 0.03f, Ink);
        g.Body(g.Circle(0.02f, 1.27f, 0.2f), Color.white, 0.034f);
        g.Ellipse(0.07f, 1.31f, 0.022f, 0.03f, Ink); g.Ellipse(0.15f, 1.31f, 0.022f, 0.03f, Ink);
        g.Line(0.04f, 1.37f, 0.1f, 1.35f, 0.018f, Ink); g.Line(0.13f, 1.35f, 0.19f, 1.37f, 0.018f, Ink);
        // the cap
        g.Body(g.Box(-0.17f, 1.38f, 0.19f, 1.55f, 0.06f), navy, 0.026f);
        g.Body(g.Box(-0.02f, 1.36f, 0.3f, 1.41f, 0.02f), Color.Hex("#1D2F5C"), 0.02f);
        g.Body(g.Circle(0.04f, 1.47f, 0.035f), Color.Hex("#FFD23F"), 0.012f);
        // the whistle
        g.Body(g.Box(0.17f, 1.19f, 0.27f, 1.24f, 0.02f), Color.Hex("#C9D2DD"), 0.012f);
        // the front arm held out with the cuffs
        g.Line(0.02f, 1.0f, 0.22f, 0.88f, 0.085f, Ink); g.Line(0.22f, 0.88f, 0.36f, 1.0f, 0.08f, Ink); g.Disc(0.36f, 1.0f, 0.055f, Ink);
        g.Fill(g.Circle(0.38f, 1.08f, 0.045f).Stroke(0.018f * Ppu), Color.Hex("#A5AEBD"));
        g.Fill(g.Circle(0.42f, 1.14f, 0.045f).Stroke(0.018f * Ppu), Color.Hex("#A5AEBD"));
    });

    /// <summary>Number of poses of the picture stickman (idle and reaction pictures come in pairs).</summary>
    public const int PoseCount = 3;

    // Shoulder and hip angles (degrees from hanging down, forward positive) and elbow and knee bends.
    static readonly float[][] IdlePoses = [[10, 12, -10, 14, 3, 0, -3, 0], [60, 120, 50, 120, 6, 0, -6, 0], [-30, 110, -40, 120, 10, -6, -10, -4]];
    static readonly float[][] ActivePoses = [[150, 10, -150, -10, 30, -60, -20, -40], [125, 40, -20, 90, 25, -10, 3, 0], [170, 10, 170, -10, 15, -20, -15, -20]];

    /// <summary>The body of the picture stickman in pose <paramref name="i"/> (idle or reaction), feet at the origin.</summary>
    public static Sprite Pose(ArtCache cache, bool active, int i)
    {
        var a = (active ? ActivePoses : IdlePoses)[i];
        return Draw(cache, $"pose.{(active ? "active" : "idle")}.{i}", new(-0.7f, -0.1f), new(0.7f, 1.55f), g =>
        {
            var hip = new Vector2(0, 0.62f);
            var shoulder = hip + new Vector2(0, 0.39f);
            Vector2 Dir(float deg) => new(MathF.Sin(deg * MathF.PI / 180f), -MathF.Cos(deg * MathF.PI / 180f));
            void Limb(Vector2 from, float up, float low, float l1, float l2, float w, bool foot)
            {
                var knee = from + Dir(up) * l1;
                var end = knee + Dir(up + low) * l2;
                g.Line(from.X, from.Y, knee.X, knee.Y, w, Ink);
                g.Line(knee.X, knee.Y, end.X, end.Y, w * 0.95f, Ink);
                if (foot) g.Line(end.X - 0.015f, end.Y, end.X + 0.085f, end.Y, 0.075f, Ink);
                else g.Disc(end.X, end.Y, 0.055f, Ink);
            }
            Limb(shoulder, a[2], a[3], StickArt.ArmUpper, StickArt.ArmLower, 0.085f, false);
            Limb(hip, a[6], a[7], StickArt.LegUpper, StickArt.LegLower, 0.095f, true);
            g.Line(hip.X, hip.Y, shoulder.X, shoulder.Y + 0.03f, 0.105f, Ink);
            Limb(hip, a[4], a[5], StickArt.LegUpper, StickArt.LegLower, 0.095f, true);
            g.Body(g.Circle(0, shoulder.Y + 0.06f + StickArt.HeadRadius, StickArt.HeadRadius), Color.white, 0.034f);
            Limb(shoulder, a[0], a[1], StickArt.ArmUpper, StickArt.ArmLower, 0.085f, false);
        });
    }

    /// <summary>Where the face picture sits on a pose picture's head.</summary>
    public static readonly Vector2 FaceOffset = new(0, 0.62f + 0.39f + 0.06f);
}
