using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>
/// The invisible side walls, fitted just outside the left and right screen edges and as tall as the screen.
/// Its measured half-width also bounds where a piece may be dropped.
/// </summary>
public class ColliderWithScreenSize : MonoBehaviour
{
    public static ColliderWithScreenSize? Instance;

    /// <summary>How far inside each wall a held piece may go (its half-width and a little air).</summary>
    public const float DropMargin = 0.49f;
    public const string LayerName = "BackGround";

    /// <summary>The stage's half-width: the play field of a 9:16 window. Wider windows frame it; narrower ones fit it.</summary>
    public const float StageHalfWidth = Camera.StageHalfHeight * 9f / 16f;

    /// <summary>Wall thickness (x and z scale of each wall).</summary>
    public float colDepth = 4f;
    public float zPosition;
    /// <summary>Half the visible width (x) and height (y), world units, measured at start.</summary>
    public Vector2 screenSize;
    // Only side walls: pieces fall in from above and out through the bottom.
    Transform? leftCollider, rightCollider;
    Vector3 cameraPos;

    public Transform? LeftWall => leftCollider;
    public Transform? RightWall => rightCollider;

    /// <summary>Makes the frame under <paramref name="parent"/> (the scene builder calls this once).</summary>
    public static ColliderWithScreenSize Create(Transform? parent = null)
    {
        var go = new GameObject("ColliderWithScreenSize", parent);
        return go.AddComponent<ColliderWithScreenSize>();
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start() => Fit();

    /// <summary>Measures the screen and places the walls (again, after the window changed shape).</summary>
    public void Fit()
    {
        leftCollider ??= MakeWall("LeftCollider");
        rightCollider ??= MakeWall("RightCollider");

        var cam = Camera.main;
        if (cam != null)
        {
            cameraPos = cam.transform.position;
            var screen = ScreenInfo.Of(Engine);
            var a = cam.ScreenToWorldPoint(new Vector3(0, 0, 0));
            screenSize.X = 0.5f * Vector3.Distance(a, cam.ScreenToWorldPoint(new Vector3(screen.width, 0, 0)));
            screenSize.Y = 0.5f * Vector3.Distance(a, cam.ScreenToWorldPoint(new Vector3(0, screen.height, 0)));
        }
        else
        {
            // No camera (a bare fixture): the play field's own view, the stage's half-height up and down at the screen's aspect.
            var screen = ScreenInfo.Of(Engine);
            cameraPos = Vector3.Zero;
            screenSize = new Vector2(Camera.StageHalfHeight * screen.width / Math.Max(1, screen.height), Camera.StageHalfHeight);
        }

        // a window wider than the stage shows scenery beside it: the walls stay at the stage's sides
        screenSize.X = Math.Min(screenSize.X, StageHalfWidth);
        var scale = new Vector3(colDepth, 2 * screenSize.Y, colDepth);
        leftCollider.localScale = scale;
        rightCollider.localScale = scale;
        rightCollider.position = new Vector3(cameraPos.X + screenSize.X + 0.5f * scale.X, cameraPos.Y, zPosition);
        leftCollider.position = new Vector3(cameraPos.X - screenSize.X - 0.5f * scale.X, cameraPos.Y, zPosition);
    }

    /// <summary>Half the visible width: the frame's measurement once it has started, else the camera's view.</summary>
    public static float HalfWidth()
    {
        if (Instance != null && Instance.screenSize.X > 0) return Instance.screenSize.X;
        var cam = Camera.main;
        return Math.Min(StageHalfWidth, cam != null ? cam.orthographicHalfWidth : Camera.StageHalfHeight * Screen.width / Math.Max(1, Screen.height));
    }

    /// <summary>The drop x clamped to the field: ±(half width − <see cref="DropMargin"/>).</summary>
    public float ClampDropX(float x)
    {
        float m = screenSize.X - DropMargin;
        return Math.Clamp(x, cameraPos.X - m, cameraPos.X + m);
    }

    Transform MakeWall(string wallName)
    {
        var go = new GameObject(wallName, transform);
        go.AddComponent<BoxCollider2D>();
        int layer = LayerMask.NameToLayer(LayerName);
        if (layer >= 0) go.layer = layer;
        return go.transform;
    }
}
