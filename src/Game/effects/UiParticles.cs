using System.Numerics;

namespace Tumblo.Game.effects;

/// <summary>
/// A burst of small pictures drawn on the canvas (sparkles, confetti, firework stars), so effects that belong to
/// panels draw above the world and under the controls placed after them. Runs in real time: it keeps playing
/// while the game is paused. With <see cref="loop"/> it bursts again every <see cref="interval"/> seconds.
/// </summary>
public class UiParticles : MonoBehaviour
{
    public int count = 16;
    public float speedMin = 250, speedMax = 650;
    public float lifetime = 0.9f;
    public float gravity = -900f;
    public float sizeMin = 24, sizeMax = 44;
    public float spin = 360f;
    public Color[] colors = [Color.white];
    public Sprite? sprite;
    public bool loop;
    public float interval = 1.1f;
    /// <summary>Half-size of the area a looping burst moves around in, canvas units.</summary>
    public Vector2 wander;

    struct Bit { public Vector2 p, v; public float age, life, size, rot, spin; public Color c; }

    Bit[] bits = [];
    Image[] images = [];
    Vector2 home;
    float nextBurst;
    bool playing;
    readonly GameRandom random = new(4241);

    public bool isPlaying => playing;

    // built on first use, after the scene has set the fields
    void EnsureBuilt()
    {
        if (images.Length == count) return;
        images = new Image[count];
        bits = new Bit[count];
        for (int i = 0; i < count; i++)
        {
            var rt = RectTransform.Create("bit" + i, transform, false);
            rt.Place(new Vector2(0.5f, 0.5f), new Vector2(sizeMax, sizeMax));
            var img = rt.gameObject.AddComponent<Image>();
            img.sprite = sprite;
            img.raycastTarget = false;
            images[i] = img;
        }
        var self = GetComponent<RectTransform>();
        home = self != null ? self.anchoredPosition : Vector2.Zero;
    }

    /// <summary>Bursts once now (and keeps bursting when looping).</summary>
    public void Play()
    {
        EnsureBuilt();
        if (!gameObject.activeInHierarchy) gameObject.SetActive(true);
        playing = true;
        Burst();
    }

    /// <summary>Stops bursting; with <paramref name="clear"/> what is flying disappears at once.</summary>
    public void Stop(bool clear = true)
    {
        playing = false;
        if (!clear || images.Length != bits.Length) return;
        for (int i = 0; i < bits.Length; i++) { bits[i].age = bits[i].life; images[i].gameObject.SetActive(false); }
    }

    void Burst()
    {
        var self = GetComponent<RectTransform>();
        if (self != null && wander != Vector2.Zero)
            self.anchoredPosition = home + new Vector2(random.Range(-wander.X, wander.X), random.Range(-wander.Y, wander.Y));
        for (int i = 0; i < bits.Length; i++)
        {
            float a = (i + random.value * 0.6f) / bits.Length * MathF.Tau;
            float s = random.Range(speedMin, speedMax);
            bits[i] = new Bit
            {
                p = Vector2.Zero,
                v = new Vector2(MathF.Cos(a), MathF.Sin(a)) * s,
                life = lifetime * random.Range(0.75f, 1.15f),
                size = random.Range(sizeMin, sizeMax),
                rot = random.Range(0f, 360f),
                spin = random.Range(-spin, spin),
                c = colors[random.Range(0, colors.Length)],
            };
            images[i].gameObject.SetActive(true);
        }
        nextBurst = Engine.Clock.realtimeSinceStartup + interval;
    }

    protected override void Update()
    {
        float dt = Engine.Clock.unscaledDeltaTime;
        if (images.Length != bits.Length) return;
        for (int i = 0; i < bits.Length; i++)
        {
            ref var b = ref bits[i];
            if (b.age >= b.life) { if (images[i].gameObject.activeSelf) images[i].gameObject.SetActive(false); continue; }
            b.age += dt;
            b.v *= MathF.Max(0, 1 - 1.8f * dt);
            b.v.Y += gravity * dt;
            b.p += b.v * dt;
            b.rot += b.spin * dt;
            float k = b.age / b.life;
            var img = images[i];
            var rt = img.rectTransform;
            rt.anchoredPosition = b.p;
            float scale = k < 0.15f ? k / 0.15f : 1f - (k - 0.15f) * 0.6f;
            rt.sizeDelta = new Vector2(b.size, b.size) * scale;
            img.transform.localRotationDegrees = b.rot;
            img.color = b.c.WithAlpha(b.c.a * (k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f));
        }
        if (playing && loop && Engine.Clock.realtimeSinceStartup >= nextBurst) Burst();
    }
}
