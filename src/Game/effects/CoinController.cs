using System.Numerics;

namespace Tumblo.Game.effects;

/// <summary>
/// Carries earned coins from the win panel to the top-bar counter along a quadratic Bézier curve, one coin
/// every <see cref="timeDelay"/> seconds: each coin is a path tween through the curve's samples. The points are UI
/// objects on the same canvas; the coins live on a full-canvas layer (this object), anchored at its lower-left
/// corner, so a coin's local position is its canvas point.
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

    [NonSerialized] readonly HashSet<Transform> flying = new();
    // The curve of the last flight and the points it was sampled from: every coin of a win flies the same one.
    [NonSerialized] TweenPath? curve;
    [NonSerialized] (Vector3, Vector3, Vector3, int) curveFrom;
    // Per coin object, what its flights call back: made at its first flight and kept, so a flight costs its tween only.
    [NonSerialized] readonly Dictionary<Transform, Flight> flights = new();

    /// <summary>A coin's swell on the way and its landing, for whichever flight it is on now.</summary>
    sealed class Flight
    {
        public PathTween? tween;
        public readonly Action swell, land;

        public Flight(CoinController owner, Transform c)
        {
            swell = () =>
            {
                // swells on the way and lands at its own size
                if (tween is not { } path) return;
                float k = Easing.Evaluate(path.ease, path.elapsedInPass / Math.Max(1e-4f, path.duration));
                if (path.completedLoops > 0) k = 1f;
                c.localScale = Vector3.One * (1f + 0.35f * MathF.Sin(k * MathF.PI));
            };
            land = () => owner.Arrive(c);
        }
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Launches <paramref name="coin"/> coins (callers cap it at the 15 coin objects). Coins asked for while
    /// a flight is still going (the multiplied reward taken before the first coins are in) join it: every coin
    /// asked for arrives and counts.</summary>
    public void ActiveEffect(int coin)
    {
        if (coin <= 0 || listCoin.Length == 0) return;
        if (move) { numberOfCoin += coin; return; }
        numberOfCoin = Math.Min(coin, listCoin.Length);
        currentCoint = 0;
        move = true;
    }

    protected override void Update()
    {
        if (move && Time.time > timeMoveCoin)
        {
            // a coin object still in the air is not sent again (its landing would never count)
            int x = FreeCoin();
            if (x < 0) return;
            MoveCoin(x);
            timeMoveCoin = Time.time + timeDelay;
            currentCoint++;
            if (currentCoint >= numberOfCoin) { currentCoint = 0; move = false; }
        }
    }

    int FreeCoin()
    {
        for (int i = 0; i < listCoin.Length; i++)
        {
            int x = (currentCoint + i) % listCoin.Length;
            if (listCoin[x] != null && !flying.Contains(listCoin[x])) return x;
        }
        return -1;
    }

    static Vector3 PointOf(Transform t) =>
        t.GetComponent<RectTransform>() is { } rt ? CanvasPoint.Of(rt).XY0() : t.position;

    /// <summary>Samples the curve from the points as they stand now and sends coin <paramref name="x"/> along it:
    /// straight segments between the samples, in <see cref="time"/> seconds of game time, the tweens' default ease.</summary>
    public void MoveCoin(int x)
    {
        if (x < 0 || x >= listCoin.Length || point0 == null || point1 == null || point2 == null) return;
        var p0 = PointOf(point0); var p1 = PointOf(point1); var p2 = PointOf(point2);
        if (curve is null || curveFrom != (p0, p1, p2, numPoint))
        {
            if (position.Length != numPoint) position = new Vector3[numPoint];
            for (int i = 1; i <= numPoint; i++)
            {
                float t = i / (float)numPoint, u = 1 - t;
                position[i - 1] = u * u * p0 + 2 * u * t * p1 + t * t * p2;
            }
            curve = new TweenPath([p0, .. position], PathType.Linear, closed: false, resolution: 10);
            curveFrom = (p0, p1, p2, numPoint);
        }
        var c = listCoin[x];
        c.DoKill();
        c.gameObject.SetActive(true);
        if (c.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = Vector2.Zero;
        c.localPosition = p0;
        flying.Add(c);
        if (!flights.TryGetValue(c, out var flight)) flights[c] = flight = new Flight(this, c);
        var path = flight.tween = c.DoLocalPath(curve, time);
        path.OnUpdate(flight.swell).OnComplete(flight.land);
    }

    void Arrive(Transform c)
    {
        if (c == null) return;
        if (coin != null) coin.OnCoinArrived(c);
        else Land(c);
    }

    /// <summary>Coins in flight (tests and the win panel's close use it).</summary>
    public int FlyingCount => flying.Count;

    /// <summary>Puts every coin back at the start, hidden.</summary>
    public void Reset()
    {
        flying.Clear();
        move = false;
        currentCoint = 0;
        foreach (var c in listCoin)
        {
            if (c == null) continue;
            c.DoKill();
            c.localScale = Vector3.One;
            c.localPosition = Vector3.Zero;
            var rt = c.GetComponent<RectTransform>();
            if (rt != null && point0 != null) rt.anchoredPosition = PointOf(point0).XY();
            c.gameObject.SetActive(false);
        }
    }

    /// <summary>Ends a coin's flight: its tweens stop, it goes back to local (0, 0, 0) and hides.</summary>
    internal void Land(Transform c)
    {
        flying.Remove(c);
        c.DoKill();
        c.localPosition = Vector3.Zero;
        c.localScale = Vector3.One;
        c.gameObject.SetActive(false);
    }
}

/// <summary>The top-bar coin counter: counts one up for each arriving coin, with a sparkle and a chime.</summary>
public class Coin : MonoBehaviour
{
    public Text? coinText;
    float bump;

    public void OnCoinArrived(Transform flyingCoin)
    {
        ParticleController.Instance?.ActiveCoinParticle();
        if (CoinController.Instance is { } flight) flight.Land(flyingCoin);
        else
        {
            flyingCoin.localPosition = Vector3.Zero;
            flyingCoin.localScale = Vector3.One;
            flyingCoin.gameObject.SetActive(false);
        }
        var gc = GameController.Instance;
        if (gc != null)
        {
            gc.totalCoin += 1;
            if (coinText != null) coinText.text = NumberText.Of(gc.totalCoin);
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
