using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>How a ground outline is cut into triangles for its mesh.</summary>
public enum TriangulationMode
{
    /// <summary>Ear clipping of the outline as it is (concave outlines welcome).</summary>
    Earcut = 0,
}

/// <summary>
/// The ground and platform shapes. With a sprite, the sprite is tinted with the material's colour; without one,
/// the collider's outline becomes a textured mesh, with a grass cap along its upward edges when it has one.
/// </summary>
public class Ground : MonoBehaviour
{
    public Material material = new("Ground");
    public Vector2 materialScale = Vector2.One;
    public Vector2 materialOffset = Vector2.Zero;
    public TriangulationMode triangulation = TriangulationMode.Earcut;
    /// <summary>The repeating picture of the mesh (the material carries only colour and offset here).</summary>
    public Texture? texture;
    /// <summary>World units one repeat of <see cref="texture"/> covers at a material scale of 1.</summary>
    public float textureWorldSize = 2f;
    /// <summary>Edge drawn around the mesh, world units.</summary>
    public float outlineWidth = 0.06f;
    public Color outlineColor = Color.Hex("#4A2C17");
    /// <summary>Colour of the cap along upward edges; none when transparent.</summary>
    public Color capColor = Color.clear;
    public int sortingOrder;

    [NonSerialized] Vector2[]? polygon;

    protected override void Start() => Initialize();

    public void Initialize()
    {
        if (TryGetComponent<SpriteRenderer>(out var sr))
        {
            sr.color = material.color;
            return;
        }
        var outline = GetPolygon();
        if (outline.Length < 3) return;
        var mesh = GetComponent<PolygonRenderer>() ?? AddComponent<PolygonRenderer>();
        mesh.points = outline;
        mesh.texture = texture;
        mesh.color = material.color;
        mesh.textureWorldSize = new Vector2(textureWorldSize / MathF.Max(1e-3f, materialScale.X), textureWorldSize / MathF.Max(1e-3f, materialScale.Y));
        mesh.textureOffset = materialOffset + material.mainTextureOffset;
        mesh.outlineWidth = outlineWidth;
        mesh.outlineColor = outlineColor;
        mesh.sortingOrder = sortingOrder;
        if (capColor.a > 0) AddCaps(outline);
        AddWings(outline, mesh);
    }

    /// <summary>How far past the stage's sides a ground that reaches them is drawn on (world units).</summary>
    public const float WingLength = 40f;

    // A level ground that reaches a side of the stage carries on beyond it as scenery, so a window wider than the
    // stage shows ground all the way across. Picture only: the wings have no collider.
    void AddWings(Vector2[] outline, PolygonRenderer mesh)
    {
        if (GetComponent<BoxCollider2D>() == null || MathF.Abs(transform.rotationDegrees % 360f) > 0.5f) return;
        float minX = outline.Min(p => p.X), maxX = outline.Max(p => p.X), minY = outline.Min(p => p.Y), maxY = outline.Max(p => p.Y);
        float half = ColliderWithScreenSize.StageHalfWidth, scale = MathF.Max(1e-3f, MathF.Abs(transform.lossyScale.X));
        float worldMin = transform.TransformPoint(new Vector3(minX, 0, 0)).X, worldMax = transform.TransformPoint(new Vector3(maxX, 0, 0)).X;
        float reach = WingLength / scale, seam = 0.02f;
        if (worldMin <= -half + 0.05f) Wing("WingLeft", [new(minX - reach, minY), new(minX + seam, minY), new(minX + seam, maxY), new(minX - reach, maxY)], mesh);
        if (worldMax >= half - 0.05f) Wing("WingRight", [new(maxX - seam, minY), new(maxX + reach, minY), new(maxX + reach, maxY), new(maxX - seam, maxY)], mesh);
    }

    void Wing(string wingName, Vector2[] points, PolygonRenderer like)
    {
        var go = new GameObject(wingName, transform);
        var wing = go.AddComponent<PolygonRenderer>();
        wing.points = points;
        wing.texture = like.texture;
        wing.color = like.color;
        wing.textureWorldSize = like.textureWorldSize;
        wing.textureOffset = like.textureOffset;
        wing.outlineWidth = 0;
        wing.sortingOrder = like.sortingOrder;
        if (capColor.a > 0) AddCaps(points);
    }

    /// <summary>The outline of the ground's collider in local units, built once and kept.</summary>
    public Vector2[] GetPolygon() => polygon ??= ColliderOutline.Of(gameObject);

    void AddCaps(Vector2[] outline)
    {
        foreach (var chain in ColliderOutline.UpwardChains(outline, 0.45f))
        {
            // The turf: dark edge, body, shine.
            var go = new GameObject("Cap", transform);
            var dark = go.AddComponent<LineRenderer>();
            dark.useWorldSpace = false;
            dark.SetPositions(chain.Select(p => new Vector3(p.X, p.Y - 0.03f, 0)).ToList());
            dark.width = 0.3f;
            dark.color = Tint(capColor, 0.55f);
            dark.sortingOrder = sortingOrder + 1;
            var lit = new GameObject("CapLight", transform).AddComponent<LineRenderer>();
            lit.useWorldSpace = false;
            lit.SetPositions(chain.Select(p => new Vector3(p.X, p.Y + 0.0f, 0)).ToList());
            lit.width = 0.18f;
            lit.color = capColor;
            lit.sortingOrder = sortingOrder + 2;
            var shine = new GameObject("CapShine", transform).AddComponent<LineRenderer>();
            shine.useWorldSpace = false;
            shine.SetPositions(chain.Select(p => new Vector3(p.X, p.Y + 0.05f, 0)).ToList());
            shine.width = 0.05f;
            shine.color = Color.Lerp(capColor, Color.white, 0.45f);
            shine.sortingOrder = sortingOrder + 3;
        }
    }

    static Color Tint(Color c, float k) => new(c.r * (1 - k), c.g * (1 - k), c.b * (1 - k), c.a);
}

/// <summary>Outline polygons of colliders (local units), and the upward-facing runs of an outline.</summary>
public static class ColliderOutline
{
    public static Vector2[] Of(GameObject go)
    {
        if (go.TryGetComponent<PolygonCollider2D>(out var poly)) return poly.points.Select(p => p + poly.offset).ToArray();
        if (go.TryGetComponent<BoxCollider2D>(out var box))
        {
            var h = box.size / 2;
            var o = box.offset;
            return [o + new Vector2(-h.X, -h.Y), o + new Vector2(h.X, -h.Y), o + new Vector2(h.X, h.Y), o + new Vector2(-h.X, h.Y)];
        }
        if (go.TryGetComponent<CircleCollider2D>(out var circle))
        {
            var pts = new Vector2[32];
            for (int i = 0; i < pts.Length; i++)
            {
                float a = i * MathF.Tau / pts.Length;
                pts[i] = circle.offset + new Vector2(MathF.Cos(a), MathF.Sin(a)) * circle.radius;
            }
            return pts;
        }
        if (go.TryGetComponent<EdgeCollider2D>(out var edge)) return edge.points.Select(p => p + edge.offset).ToArray();
        return [];
    }

    /// <summary>Signed area (positive when counter-clockwise).</summary>
    public static float SignedArea(IReadOnlyList<Vector2> p)
    {
        float a = 0;
        for (int i = 0, j = p.Count - 1; i < p.Count; j = i++) a += p[j].X * p[i].Y - p[i].X * p[j].Y;
        return a / 2;
    }

    /// <summary>Runs of consecutive edges whose outward normal points up by more than <paramref name="minUp"/> (0..1).</summary>
    public static List<Vector2[]> UpwardChains(Vector2[] outline, float minUp)
    {
        int n = outline.Length;
        var result = new List<Vector2[]>();
        if (n < 3) return result;
        bool ccw = SignedArea(outline) > 0;
        bool Up(int i)
        {
            var e = outline[(i + 1) % n] - outline[i];
            if (e.LengthSquared() < 1e-8f) return false;
            var normal = ccw ? new Vector2(e.Y, -e.X) : new Vector2(-e.Y, e.X);
            return Vector2.Normalize(normal).Y > minUp;
        }
        // Start after an edge that is not up, so no run is split at index 0.
        int start = Enumerable.Range(0, n).FirstOrDefault(i => !Up(i), -1);
        if (start < 0) return [outline.Append(outline[0]).ToArray()];
        var run = new List<Vector2>();
        for (int k = 1; k <= n; k++)
        {
            int i = (start + k) % n;
            if (Up(i))
            {
                if (run.Count == 0) run.Add(outline[i]);
                run.Add(outline[(i + 1) % n]);
            }
            else if (run.Count > 0)
            {
                result.Add(run.ToArray());
                run.Clear();
            }
        }
        if (run.Count > 0) result.Add(run.ToArray());
        return result;
    }
}

/// <summary>A spike: recognised by its tag; breaks glasses and bursts pieces that touch it.</summary>
public class Spike : MonoBehaviour
{
}
