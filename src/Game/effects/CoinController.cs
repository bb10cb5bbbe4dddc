using System.Numerics;
using Tumblo.Engine;
using Tumblo.Game.level;
using Tumblo.Engine.UI;

namespace Tumblo.Game.effects;

/// <summary>
/// Carries earned coins from the win panel to the top-bar counter along a quadratic Bézier curve, one coin
/// every <see cref="timeDelay"/> seconds. The points are UI objects on the same canvas; the coins live on a
/// full-canvas layer (this object), so a coin's anchored position is its canvas point.
/// </summary>
public class CoinController : MonoBehaviour
{
    public static CoinController? Instance;

    public Transform? point0, point1, point2;
    public int numPoint = 50;
    public Vector3[] position = new Vector3[50];
    public float time = 0.8f;
    public Transform[] listCoin = [];
    public int numberOfCoin;
    public bool move;
    public float timeMoveCoin;
    public float timeDelay = 0.08f;
    public int currentCoint;
    /// <summary>The counter the coins fly into.</summary>
    public Coin? coin;

    sealed class Flight { public Vector2 from; public Vector2[] path = []; public float t; }
    readonly Dictionary<Transform, Flight> flights = new();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Launches <paramref name="coin"/> coins (callers cap it at the 15 coin objects).</summary>
    public void ActiveEffect(int coin)
    {
        numberOfCoin = Math.Min(coin, listCoin.Length);
        if (numberOfCoin <= 0) return;
        move = true;
    }

    protected override void Update()
    {
        if (move && Time.time > timeMoveCoin)
        {
            MoveCoin(currentCoint);
            timeMoveCoin = Time.time + timeDelay;
            currentCoint++;
            if (currentCoint >= numberOfCoin) { currentCoint = 0; move = false; }
        }
        Fly(Time.deltaTime);
    }

    static Vector3 PointOf(Transform t) =>
        t.GetComponent<RectTransform>() is { } rt ? CanvasPoint.Of(rt).XY0() : t.position;

    /// <summary>Samples the curve from the points as they stand now and sends coin <paramref name="x"/> along it.</summary>
    public void MoveCoin(int x)
    {
        if (x < 0 || x >= listCoin.Length || point0 == null || point1 == null || point2 == null) return;
        var p0 = PointOf(point0); var p1 = PointOf(point1); var p2 = PointOf(point2);
        if (position.Length != numPoint) position = new Vector3[numPoint];
        for (int i = 1; i <= numPoint; i++)
        {
            float t = i / (float)numPoint, u = 1 - t;
            position[i - 1] = u * u * p0 + 2 * u * t * p1 + t * t * p2;
        }
        var c = listCoin[x];
        c.gameObject.SetActive(true);
        var rt = c.GetComponent<RectTransform>();
        if (rt != null) rt.anchoredPosition = p0.XY();
        flights[c] = new Flight { from = p0.XY(), path = position.Select(p => p.XY()).ToArray(), t = 0 };
    }

    // Straight segments between the samples, eased out (fast start, soft landing), in game time.
    void Fly(float dt)
    {
        if (flights.Count == 0) return;
        foreach (var (c, f) in flights.ToArray())
        {
            if (c == null) { flights.Remove(c!); continue; }
            f.t += dt;
            float k = Math.Min(1f, f.t / Math.Max(0.01f, time));
            float eased = 1 - (1 - k) * (1 - k);
            var rt = c.GetComponent<RectTransform>();
            if (rt != null) rt.anchoredPosition = Along(f, eased);
            c.localScale = Vector3.One * (1f + 0.35f * MathF.Sin(eased * MathF.PI));
            if (k >= 1f)
            {
                flights.Remove(c);
                if (coin != null) coin.OnCoinArrived(c);
                else c.gameObject.SetActive(false);
            }
        }
    }

    static Vector2 Along(Flight f, float s)
    {
        int n = f.path.Length;
        if (n == 0) return f.from;
        float pos = s * n; // segment 0 runs from the start to sample 0
        int seg = Math.Min(n - 1, (int)pos);
        float local = pos - seg;
        var a = seg == 0 ? f.from : f.path[seg - 1];
        return Vector2.Lerp(a, f.path[seg], local);
    }

    /// <summary>Coins in flight (tests and the win panel's close use it).</summary>
    public int FlyingCount => flights.Count;

    /// <summary>Puts every coin back at the start, hidden.</summary>
    public void Reset()
    {
        flights.Clear();
        move = false;
        currentCoint = 0;
        foreach (var c in listCoin)
        {
            if (c == null) continue;
            c.localScale = Vector3.One;
            var rt = c.GetComponent<RectTransform>();
            if (rt != null && point0 != null) rt.anchoredPosition = PointOf(point0).XY();
            c.gameObject.SetActive(false);
        }
    }

    internal void Land(Transform c) => flights.Remove(c);
}

/// <summary>The top-bar coin counter: counts one up for each arriving coin, with a sparkle and a chime.</summary>
public class Coin : MonoBehaviour
{
    public Text? coinText;
    float bump;

    public void OnCoinArrived(Transform flyingCoin)
    {
        ParticleController.Instance?.ActiveCoinParticle();
        CoinController.Instance?.Land(flyingCoin);
        flyingCoin.localPosition = Vector3.Zero;
        flyingCoin.localScale = Vector3.One;
        flyingCoin.gameObject.SetActive(false);
        var gc = GameController.Instance;
        if (gc != null)
        {
            gc.totalCoin += 1;
            if (coinText != null) coinText.text = gc.totalCoin.ToString();
        }
        ShellSound.Coin();
        bump = 1f;
    }

    protected override void Update()
    {
        if (bump <= 0) return;
        bump = Math.Max(0, bump - Engine.Clock.unscaledDeltaTime * 5f);
        transform.localScale = Vector3.One * (1f + 0.25f * bump);
    }
}

/// <summary>Marker: carries no behaviour.</summary>
public class CoinManager : MonoBehaviour { }
