using System.Numerics;

namespace Tumblo.Game.effects;

/// <summary>Plays the game's positioned effects: win fireworks, the end-of-chapter fireworks, the mini-ball burst,
/// water splashes and explosions.</summary>
public class EffectController : MonoBehaviour
{
    public static EffectController? Instance;

    /// <summary>Win fireworks; entries 4 to 9 are the ones played.</summary>
    public GameObject?[] fireWorks = new GameObject?[10];
    public ParticleSystem? waterSplash;
    /// <summary>The explosive objects' effects (smoke burst, composite explosion), set by the scene that has them.</summary>
    public ExplodeFX? TNTEffect;
    public Explosion? explosion;
    public ParticleSystem? miniBall;
    /// <summary>End-of-chapter fireworks; entries 0 to 2 are used.</summary>
    public GameObject?[] listFireWorkEndGame = new GameObject?[3];
    /// <summary>Where the end-of-chapter fireworks go off when set: behind the next-chapter notice's card, so they
    /// never cross its texts. Null: where the scene built them.</summary>
    public Transform? endChapterLayer;
    /// <summary>What the end-of-chapter fireworks go off around (the notice's card). Null: where the scene built them.</summary>
    public Tumblo.Engine.UI.RectTransform? endChapterKeepClear;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void BallMini(Vector3 pos)
    {
        if (miniBall == null) return;
        miniBall.transform.position = pos;
        miniBall.Clear();
        miniBall.Play();
    }

    public void ExplosionEffect(Vector3 pos)
    {
        TNTEffect?.Active(pos);
        explosion?.Active(pos);
    }

    public void WaterSplash(Transform t, Vector3 pos)
    {
        if (waterSplash == null) return;
        var z = waterSplash.transform.position.Z;
        waterSplash.transform.position = new Vector3(t.position.X, pos.Y, z);
        waterSplash.Play();
    }

    public void StartFireWork()
    {
        ShellSound.FireWork();
        for (int i = 4; i <= 9 && i < fireWorks.Length; i++)
        {
            var fw = fireWorks[i];
            if (fw == null) continue;
            fw.SetActive(true);
            foreach (var p in fw.GetComponentsInChildren<UiParticles>(true)) p.Play();
        }
    }

    public void HideFireWork()
    {
        for (int i = 4; i <= 9 && i < fireWorks.Length; i++)
        {
            var fw = fireWorks[i];
            if (fw == null) continue;
            foreach (var p in fw.GetComponentsInChildren<UiParticles>(true)) p.Stop(clear: true);
            fw.SetActive(false);
        }
    }

    public void FireWorkEndGame()
    {
        for (int i = 0; i <= 2 && i < listFireWorkEndGame.Length; i++)
        {
            var fw = listFireWorkEndGame[i];
            if (fw == null) continue;
            if (endChapterLayer != null && fw.transform.parent != endChapterLayer) fw.transform.SetParent(endChapterLayer, false);
            var ctl = fw.GetComponent<FireWorkEndGameController>();
            if (ctl != null)
            {
                ctl.keepClear = endChapterKeepClear;
                ctl.index = i;
                ctl.of = 3;
            }
            fw.SetActive(true);
        }
    }

    public void ClearFireWorkEndChapter()
    {
        for (int i = 0; i <= 2 && i < listFireWorkEndGame.Length; i++)
        {
            var fw = listFireWorkEndGame[i];
            if (fw != null) fw.SetActive(false);
        }
    }
}

/// <summary>The star and coin sparkles.</summary>
public class ParticleController : MonoBehaviour
{
    public static ParticleController? Instance;

    public UiParticles? coinParticle;
    public UiParticles? starParticle;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Sparkles at a star image (both on the same canvas).</summary>
    public void ActiveStarParticle(Transform star)
    {
        if (starParticle == null) return;
        var target = star.GetComponent<Tumblo.Engine.UI.RectTransform>();
        var self = starParticle.GetComponent<Tumblo.Engine.UI.RectTransform>();
        if (target != null && self != null) self.anchoredPosition = CanvasPoint.Of(target);
        starParticle.Play();
    }

    public void ActiveCoinParticle() => coinParticle?.Play();
}

/// <summary>One end-of-chapter firework. Its own clock plays the steps that an animation would: fly sound at once,
/// then its shells go up one after another, each bursting (the first with a cheer), and it hides after the last.
/// With <see cref="keepClear"/> and <see cref="rocket"/> set, its <see cref="shotsEach"/> shells take their turns of
/// <see cref="EndChapterShow.Plan"/> (every <see cref="of"/>-th from <see cref="index"/>) around that box; without,
/// one shell climbs <see cref="riseHeight"/> from where the scene put it.</summary>
public class FireWorkEndGameController : MonoBehaviour
{
    public UiParticles? par;
    /// <summary>The climbing spark; the firework itself is the holder when set, else the firework moves.</summary>
    public Tumblo.Engine.UI.RectTransform? rocket;
    public bool isSound;
    public float burstAt = 0.7f, yayAt = 0.9f, hideAt = 3.2f;
    public float riseHeight = 700f;
    /// <summary>The box the shells stay around (the notice's card), and how far its title ribbon rises above it.</summary>
    public Tumblo.Engine.UI.RectTransform? keepClear;
    public float keepClearTop = 60;
    public int index, of = 1, shotsEach = 3;
    /// <summary>Seconds from one shell of this firework to its next, and from the first firework's launch to the others'.</summary>
    public float period = 1.7f, stagger = 0.4f;
    public Color[] colors = [Color.white];

    float t;
    int step;
    Vector2 start;
    EndChapterShow.Shot? current;
    int shot;
    bool laidOut;

    Tumblo.Engine.UI.RectTransform? Mover => rocket ?? GetComponent<Tumblo.Engine.UI.RectTransform>();

    protected override void OnEnable()
    {
        t = 0;
        step = 0;
        shot = 0;
        current = null;
        laidOut = keepClear != null && rocket != null;
        var rt = Mover;
        if (rt != null) start = rt.anchoredPosition;
        if (rocket != null) rocket.gameObject.SetActive(false);
        FlySound();
    }

    protected override void OnDisable()
    {
        var rt = Mover;
        if (rt != null) rt.anchoredPosition = start;
        par?.Stop(clear: true);
    }

    protected override void Update()
    {
        t += Engine.Clock.unscaledDeltaTime;
        if (laidOut) UpdateShow();
        else UpdateSingle();
    }

    void UpdateSingle()
    {
        var rt = Mover;
        if (step == 0 && rt != null)
        {
            float k = Math.Min(1f, t / burstAt);
            rt.anchoredPosition = start + new Vector2(0, riseHeight * (1 - (1 - k) * (1 - k)));
        }
        if (step == 0 && t >= burstAt) { step = 1; Active(); }
        if (step == 1 && t >= yayAt) { step = 2; Yay(); }
        if (step == 2 && t >= hideAt) { step = 3; HideObject(); }
    }

    void UpdateShow()
    {
        float launch = index * stagger + shot * period;
        if (shot < shotsEach && t >= launch)
        {
            // each shell is placed as it goes up, so a window that changes shape meanwhile is followed
            current ??= NextShot();
            if (current is not { } s) { laidOut = false; return; }
            float k = Math.Min(1f, (t - launch) / burstAt);
            if (!rocket!.gameObject.activeSelf) rocket.gameObject.SetActive(true);
            rocket.anchoredPosition = s.At(1 - (1 - k) * (1 - k));
            rocket.transform.localRotationDegrees = (t - launch) * 540;
            if (k >= 1)
            {
                rocket.gameObject.SetActive(false);
                Burst(s);
                current = null;
                shot++;
            }
        }
        float lastBurst = index * stagger + (shotsEach - 1) * period + burstAt;
        if (step == 0 && t >= index * stagger + yayAt) { step = 1; Yay(); }
        if (step == 1 && shot >= shotsEach && t >= lastBurst + (hideAt - burstAt)) { step = 2; HideObject(); }
    }

    void Burst(EndChapterShow.Shot s)
    {
        if (par != null)
        {
            var rt = par.GetComponent<Tumblo.Engine.UI.RectTransform>();
            if (rt != null) rt.anchoredPosition = s.to;
            // sparks slow to a stop about their own speed / 1.8 away: sized to the room the shell has
            par.speedMax = s.radius * 1.9f;
            par.speedMin = par.speedMax * 0.6f;
            par.sizeMin = Math.Clamp(s.radius * 0.15f, 22, 40);
            par.sizeMax = par.sizeMin * 1.6f;
            par.gravity = -s.radius * 0.9f;
            int c = index + shot * of;
            par.colors = [colors[c % colors.Length], colors[(c + 2) % colors.Length], Color.white];
        }
        Active();
    }

    /// <summary>This firework's turn of the show for the card where it is now; null when there is nothing to go around.</summary>
    EndChapterShow.Shot? NextShot()
    {
        var layer = transform.parent?.GetComponent<Tumblo.Engine.UI.RectTransform>();
        var self = GetComponent<Tumblo.Engine.UI.RectTransform>();
        if (layer == null || self == null || keepClear == null) return null;
        // the card may still be popping in: take its centre (the pop keeps it) and its full size
        var k = keepClear.GetCanvasCorners();
        var centre = (k[0] + k[2]) * 0.5f - self.GetCanvasCorners()[0];
        var size = keepClear.rect.size;
        var box = new Tumblo.Engine.UI.UiRect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y + keepClearTop);
        var plan = EndChapterShow.Plan(layer.rect.size, box);
        return plan.Count == 0 ? null : plan[(index + shot * Math.Max(1, of)) % plan.Count];
    }

    public void FlySound() => ShellSound.FireWorkFly();

    public void Active()
    {
        par?.Play();
        if (isSound) ShellSound.FireWorkActive();
    }

    public void Yay()
    {
        if (isSound) ShellSound.EndChapter();
    }

    public void HideObject() => gameObject.SetActive(false);
}

/// <summary>Canvas-unit points of UI objects, for effects that fly between controls.</summary>
public static class CanvasPoint
{
    /// <summary>Centre of a rect transform in canvas units (origin bottom left).</summary>
    public static Vector2 Of(Tumblo.Engine.UI.RectTransform rt)
    {
        var k = rt.GetCanvasCorners();
        return (k[0] + k[2]) * 0.5f;
    }
}
