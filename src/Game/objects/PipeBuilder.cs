using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>
/// Builds "pipe" items, the blower: a pipe whose mouth is at the item's position, blowing along the item's up
/// (its "rotation" turns it). Fields: "power" (each particle hit pushes with twice this, in newtons), "range"
/// (how far the stream reaches, world units), "length" and "width" of the pipe, "on" (false: it stands idle).
/// </summary>
[LevelItemBuilders]
public static class PipeBuilder
{
    /// <summary>Speed of the stream's particles, world units per second.</summary>
    public const float StreamSpeed = 7f;
    /// <summary>Particles a second.</summary>
    public const float StreamRate = 90f;

    public static void RegisterLevelItems() => LevelItems.Register("pipe", Build);

    static GameObject Build(LevelItemContext context, LevelItem item)
    {
        var cache = ArtCache.Of(context.Engine);
        float power = item.Float("power", 0f, 100f, 5f);
        float range = item.Float("range", 0.5f, 20f, 4f);
        float length = item.Float("length", 0.3f, 6f, 1.2f);
        float width = item.Float("width", 0.3f, 2f, 0.7f);
        bool on = item.Bool("on", true);

        var go = context.NewObject("Pipe");
        // Child 0: the tube, hanging below the mouth.
        var body = new GameObject("Body", go.transform);
        var box = body.AddComponent<BoxCollider2D>();
        box.size = new Vector2(width, length);
        box.offset = new Vector2(0, -length / 2);
        var sr = body.AddComponent<SpriteRenderer>();
        sr.sprite = PushArt.PipeBody(cache, new Vector2(width, length));
        sr.sortingOrder = ObjectSorting.Block;
        // Child 1: the dark mouth.
        var mouth = new GameObject("Mouth", go.transform);
        mouth.transform.localPosition = new Vector3(0, -width * 0.16f, 0);
        var msr = mouth.AddComponent<SpriteRenderer>();
        msr.sprite = PushArt.PipeMouth(cache, width * 0.8f);
        msr.sortingOrder = ObjectSorting.Block + 1;
        // Child 2: the stream.
        var stream = new GameObject("Stream", go.transform);
        stream.transform.localPosition = new Vector3(0, 0.05f, 0);
        var ps = stream.AddComponent<ParticleSystem>();
        ps.playOnAwake = on;
        ps.loop = true;
        ps.duration = 1f;
        ps.rateOverTime = StreamRate;
        ps.shape = ParticleShape.Cone;
        ps.shapeAngle = 5f;
        ps.shapeRadius = width * 0.3f;
        ps.startSpeed = new MinMax(StreamSpeed * 0.9f, StreamSpeed * 1.1f);
        ps.startLifetime = new MinMax(range / StreamSpeed * 0.9f, range / StreamSpeed);
        ps.startSize = new MinMax(0.1f, 0.2f);
        ps.startColor = new MinMaxColor(Color.white.WithAlpha(0.9f), Color.Hex("#CFF6FF").WithAlpha(0.8f));
        ps.colorOverLifetime = new Gradient((0, Color.white.WithAlpha(0.2f)), (0.15f, Color.white), (0.7f, Color.white.WithAlpha(0.7f)), (1, Color.white.WithAlpha(0)));
        ps.sizeOverLifetime = new Curve((0, 0.6f), (0.3f, 1f), (1, 1.4f));
        ps.collisionEnabled = true;
        ps.bounce = 0.05f;
        ps.dampen = 0.1f;
        ps.maxParticles = 400;
        ps.randomSeed = 4517;
        ps.sprite = PushArt.StreamLight(cache);
        ps.sortingOrder = ObjectSorting.Block + 3;

        var pipe = go.AddComponent<Pipe>();
        pipe.Power = power;
        pipe.IsActivated = on;
        return go;
    }
}
