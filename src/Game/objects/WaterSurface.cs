using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>
/// The light line along a body of water's surface: a slow swell, and rings that run out from where something
/// fell in (<see cref="Ripple"/>) and die down. Only a picture; the water's physics does not read it.
/// </summary>
public sealed class WaterSurface : MonoBehaviour
{
    /// <summary>Spacing of the line's points, world units.</summary>
    public const float Step = 0.12f;

    public LineRenderer? line;
    /// <summary>The water's box; its top edge is the still surface.</summary>
    public BoxCollider2D? zone;

    [NonSerialized] float[] lift = [], speed = [];
    // the surface in world units, read from the zone when the level copy starts
    [NonSerialized] float left, width, height;

    protected override void Start()
    {
        if (zone != null)
        {
            var b = zone.bounds;
            (left, width, height) = (b.min.X, b.size.X, b.max.Y);
        }
        int n = Math.Max(2, (int)MathF.Ceiling(width / Step) + 1);
        lift = new float[n];
        speed = new float[n];
        if (line != null) line.positionCount = n;
        Draw();
    }

    /// <summary>Pushes the surface down at world x (a splash), by <paramref name="strength"/> world units a second.</summary>
    public void Ripple(float x, float strength)
    {
        if (speed.Length == 0) return;
        int i = (int)MathF.Round((x - left) / Step);
        for (int d = -2; d <= 2; d++)
        {
            int j = i + d;
            if (j >= 0 && j < speed.Length) speed[j] -= strength * (1f - MathF.Abs(d) * 0.3f);
        }
    }

    /// <summary>How far the line is lifted at point <paramref name="i"/> by ripples (not the swell).</summary>
    public float LiftAt(int i) => i >= 0 && i < lift.Length ? lift[i] : 0f;

    protected override void Update()
    {
        float dt = Engine.Clock.deltaTime;
        if (dt <= 0 || lift.Length == 0) return;
        dt = MathF.Min(dt, 1 / 30f);
        // springs back to still water, passes each ripple to its neighbours, and dies down
        for (int i = 0; i < lift.Length; i++)
        {
            float l = i > 0 ? lift[i - 1] : lift[i], r = i < lift.Length - 1 ? lift[i + 1] : lift[i];
            speed[i] += (-60f * lift[i] + 260f * (l + r - 2 * lift[i])) * dt;
            speed[i] *= MathF.Max(0, 1 - 2.5f * dt);
        }
        for (int i = 0; i < lift.Length; i++) lift[i] = Math.Clamp(lift[i] + speed[i] * dt, -0.3f, 0.3f);
        Draw();
    }

    void Draw()
    {
        if (line == null || lift.Length == 0) return;
        float t = Engine.Clock.time;
        int n = lift.Length;
        if (line.positionCount != n) line.positionCount = n;
        for (int i = 0; i < n; i++)
        {
            float x = MathF.Min(left + width, left + i * Step);
            float swell = 0.025f * MathF.Sin(x * 2.1f + t * 2.3f) + 0.015f * MathF.Sin(x * 4.7f - t * 3.1f);
            // the ends stay on the banks
            float edge = MathF.Min(1f, MathF.Min(i, n - 1 - i) / 2f);
            line.SetPosition(i, new Vector3(x, height - 0.03f + (swell + lift[i]) * edge, 0));
        }
    }
}
