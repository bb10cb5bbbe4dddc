using System.Numerics;
using Tumblo.Engine;
using Tumblo.Game.level;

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
    public IPositionedEffect? TNTEffect;
    public IPositionedEffect? explosion;
    public ParticleSystem? miniBall;
    /// <summary>End-of-chapter fireworks; entries 0 to 2 are used.</summary>
    public GameObject?[] listFireWorkEndGame = new GameObject?[3];
    /// <summary>Where the end-of-chapter fireworks go off when set: behind the next-chapter notice's card, so they
    /// never cross its texts. Null: where the scene built them.</summary>
    public Transform? endChapterLayer;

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

/// <summary>An effect played at a world position (the explosives' smoke and blast).</summary>
public interface IPositionedEffect
{
    void Active(Vector3 pos);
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

/// <summary>One end-of-chapter firework: flies up, bursts with a cheer, and hides. Its own clock plays the steps
/// that an animation would: fly sound at once, burst at <see cref="burstAt"/>, cheer, then hide.</summary>
public class FireWorkEndGameController : MonoBehaviour
{
    public UiParticles? par;
    public bool isSound;
    public float burstAt = 0.7f, yayAt = 0.9f, hideAt = 3.2f;
    public float riseHeight = 700f;

    float t;
    int step;
    Vector2 start;

    protected override void OnEnable()
    {
        t = 0;
        step = 0;
        var rt = GetComponent<Tumblo.Engine.UI.RectTransform>();
        if (rt != null) start = rt.anchoredPosition;
        FlySound();
    }

    protected override void OnDisable()
    {
        var rt = GetComponent<Tumblo.Engine.UI.RectTransform>();
        if (rt != null) rt.anchoredPosition = start;
        par?.Stop(clear: true);
    }

    protected override void Update()
    {
        t += Engine.Clock.unscaledDeltaTime;
        var rt = GetComponent<Tumblo.Engine.UI.RectTransform>();
        if (step == 0 && rt != null)
        {
            float k = Math.Min(1f, t / burstAt);
            rt.anchoredPosition = start + new Vector2(0, riseHeight * (1 - (1 - k) * (1 - k)));
        }
        if (step == 0 && t >= burstAt) { step = 1; Active(); }
        if (step == 1 && t >= yayAt) { step = 2; Yay(); }
        if (step == 2 && t >= hideAt) { step = 3; HideObject(); }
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
