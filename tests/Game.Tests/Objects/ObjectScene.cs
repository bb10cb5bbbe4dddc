using System.Numerics;
using System.Text.Json;
using Tumblo.Game.Tests.Audio;
using Tumblo.Game.Tests.Storage;

namespace Tumblo.Game.Tests.Objects;

/// <summary>
/// A small level built in the test: items go through the real builders into a hidden holder, which
/// <see cref="Start"/> shows (as a level copy is shown), plus pieces, a camera and a sound manager on demand.
/// </summary>
public class ObjectScene : StoreFixture
{
    readonly GameObject holder;
    readonly LevelItemContext context;
    readonly List<JsonDocument> documents = new();
    SoundManager? sounds;

    public ObjectScene()
    {
        holder = new GameObject("Level", null, active: false);
        context = new LevelItemContext(Engine, "fixture.json", 1, holder.transform) { Parent = holder.transform };
    }

    /// <summary>Builds one level-file item (JSON) at its "position" and "rotation", as the loader does.</summary>
    public GameObject Item(string json)
    {
        var doc = JsonDocument.Parse(json);
        documents.Add(doc);
        var item = new LevelItem(doc.RootElement, "fixture.json", "$.items[0]");
        var kind = item.String("kind");
        Assert.True(LevelItems.TryGet(kind, out var build, out _), $"no builder for {kind}");
        var pos = item.Vec2("position", Vector2.Zero);
        var rot = item.Float("rotation", 0);
        var id = item.String("id", "");
        var go = build(context, item);
        if (id.Length > 0) context.Name(id, go);
        go.transform.localPosition = new Vector3(pos, 0);
        go.transform.localRotationDegrees = rot;
        if (id.Length > 0) context.Name(id, go);
        item.RejectUnknown();
        return go;
    }

    /// <summary>Links the items that name each other by "id", as the loader does once every item is built.</summary>
    public void Link() => context.RunLater();

    /// <summary>Shows the level: its objects wake and start on the next frame.</summary>
    public void Start()
    {
        Link();
        holder.SetActive(true);
        Engine.RunFrames(1);
    }

    /// <summary>A dropped piece: a dynamic ball tagged "Ball".</summary>
    public Rigidbody2D Ball(Vector2 at, float radius = 0.3f, Vector2 velocity = default, float gravityScale = 1f)
    {
        var go = new GameObject("Ball") { tag = Tags.Ball };
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<CircleCollider2D>().radius = radius;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = gravityScale;
        rb.velocity = velocity;
        return rb;
    }

    /// <summary>A camera as the main scene has it: half-height 9.6, at the origin.</summary>
    public Camera MainCamera(int width = 540, int height = 960)
    {
        var screen = ScreenInfo.Of(Engine);
        screen.width = width;
        screen.height = height;
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 0, -10);
        return go.AddComponent<Camera>();
    }

    /// <summary>A started sound manager with tiny clips; answers what its effects player played.</summary>
    public SoundLog Sounds()
    {
        if (sounds is null)
        {
            var prefs = CreatePrefInfo1();
            prefs.SaveSfx(1);
            prefs.SaveSound(1);
            sounds = new GameObject("SoundManager").AddComponent<SoundManager>();
            sounds.SetClips(SoundBank.ClipNames.ToDictionary(n => n, n => new AudioClip(n, new float[64])));
            Engine.RunFrames(1);
        }
        return SoundLog.Effects(Engine);
    }

    public static int Count(SoundLog player, string clip) => player.Count(clip);

    /// <summary>Runs whole frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds) => Engine.RunSeconds(seconds);

    /// <summary>Runs frames until <paramref name="done"/> holds (at most <paramref name="maxFrames"/>).</summary>
    public bool RunUntil(Func<bool> done, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Engine.RunFrames(1);
        }
        return done();
    }

    public override void Dispose()
    {
        foreach (var d in documents) d.Dispose();
        base.Dispose();
    }
}
