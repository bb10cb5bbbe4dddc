using System.Numerics;
using System.Collections;

namespace Tumblo.Game.effects;

/// <summary>
/// The camera rig: shakes the main camera (its child) for a while and lets it glide back, and zooms the view
/// in on a point and out again by moving the rig and changing the camera's half-height. The zoom keeps the
/// proportions of a 7.5-high view zoomed to 5.5 at 5 units a second, scaled to the camera's own height.
/// </summary>
public class CameraShake : MonoBehaviour
{
    public static CameraShake? Instance;

    /// <summary>How far in a zoom goes, and how fast, as fractions of the view's full half-height.</summary>
    public const float ZoomedFraction = 5.5f / 7.5f, ZoomRatePerSecond = 5f / 7.5f;

    Transform? cam;
    Transform _transform = null!;
    float shakeTimer;
    float shakePower;
    Vector3 defaultPos;
    /// <summary>The view's full half-height, which a zoom out returns to; the camera's own at start.</summary>
    public float viewSize;
    // the shake's own draws: the level's random stream must not shift with what the camera does
    readonly GameRandom random = new(4099);
    Coroutine? zoom;

    /// <summary>Puts a rig at the origin above <paramref name="camera"/> (keeping where it is) and returns it.</summary>
    public static CameraShake Attach(Camera camera)
    {
        if (camera.transform.parent?.GetComponent<CameraShake>() is { } existing) return existing;
        var rig = new GameObject("CameraRig");
        rig.transform.position = Vector3.Zero;
        camera.transform.SetParent(rig.transform, true);
        return rig.AddComponent<CameraShake>();
    }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        _transform = transform;
        Instance = this;
        var main = Camera.main;
        cam = main != null ? main.transform : null;
        defaultPos = cam?.localPosition ?? Vector3.Zero;
        if (viewSize <= 0) viewSize = main != null ? main.orthographicSize : 7.5f;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Shakes by up to <paramref name="power"/> world units a frame for <paramref name="seconds"/> of game time.</summary>
    public void Shake(float power, float seconds)
    {
        shakePower = power;
        shakeTimer = seconds;
    }

    public bool isShaking() => shakeTimer > 0;

    /// <summary>Where the shake has put the camera away from its rest place (zero when still); pointer code
    /// subtracts it so a drag is not moved by the shake.</summary>
    public static Vector3 Offset
    {
        get
        {
            var s = Instance;
            if (s == null || s.cam == null || s.IsDestroyed) return Vector3.Zero;
            var d = s.cam.localPosition - s.defaultPos;
            return new Vector3(d.X, d.Y, 0);
        }
    }

    protected override void Update() => ShakeScreen();

    /// <summary>The per-frame step: shake while the timer runs, then halve the way back each frame.</summary>
    public void ShakeScreen()
    {
        if (cam == null) return;
        FollowStage();
        if (shakeTimer >= 0)
        {
            var r = InsideUnitSphere() * shakePower;
            cam.position += new Vector3(r.X, r.Y, 0);
            shakeTimer -= Time.deltaTime;
        }
        if (shakeTimer < 0 && cam.localPosition != defaultPos)
        {
            var next = Vector3.Lerp(cam.localPosition, defaultPos, 0.5f);
            // halving never lands exactly: stop once the rest is far below a pixel
            cam.localPosition = Vector3.DistanceSquared(next, defaultPos) < 1e-10f ? defaultPos : next;
        }
    }

    /// <summary>The stage fit moves the camera's resting place and size with the window and the banner: the shake
    /// settles there and a zoom out returns to that size.</summary>
    void FollowStage()
    {
        var stage = cam!.GetComponent<level.StageView>();
        if (stage == null) return;
        defaultPos = stage.Rest; // where it rests with the rig at home
        if (zoom == null) viewSize = stage.RestSize;
    }

    Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public void ZoomIn(Vector3 pos)
    {
        if (zoom != null) StopCoroutine(zoom);
        zoom = StartCoroutine(ZoomInRoutine(pos));
    }

    public void ZoomOut()
    {
        if (zoom != null) StopCoroutine(zoom);
        zoom = StartCoroutine(ZoomOutRoutine());
    }

    IEnumerator ZoomInRoutine(Vector3 pos)
    {
        var main = Camera.main;
        if (main == null) yield break;
        float target = viewSize * ZoomedFraction;
        while (main.orthographicSize > target)
        {
            _transform.position = Vector3.Lerp(_transform.position, pos, 0.2f);
            main.orthographicSize -= viewSize * ZoomRatePerSecond * Time.deltaTime;
            yield return null;
        }
        _transform.position = pos;
        zoom = null;
    }

    IEnumerator ZoomOutRoutine()
    {
        var main = Camera.main;
        if (main == null) yield break;
        while (main.orthographicSize < viewSize)
        {
            _transform.position = Vector3.Lerp(_transform.position, Vector3.Zero, 0.2f);
            main.orthographicSize += viewSize * ZoomRatePerSecond * Time.deltaTime;
            yield return null;
        }
        _transform.position = Vector3.Zero;
        main.orthographicSize = viewSize;
        zoom = null;
    }
}
