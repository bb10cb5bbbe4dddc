using System.Numerics;

namespace Tumblo.Engine.Animation;

/// <summary>
/// Plays a skeleton on its object: each frame moves the animation state on by the frame's time (game time,
/// so a paused game holds the pose), poses the skeleton and hands it to the object's
/// <see cref="SkeletonRenderer"/>. Skeleton space is the object's local space.
/// </summary>
public sealed class SkeletonAnimation : MonoBehaviour
{
    public SkeletonData? skeletonData;
    // Each copy of the object poses a skeleton of its own.
    [field: NonSerialized] public Skeleton? skeleton { get; private set; }
    [field: NonSerialized] public SkeletonState? state { get; private set; }

    /// <summary>Makes the skeleton and its animation state anew from <see cref="skeletonData"/>, dropping what
    /// played and every listener of the old state.</summary>
    public void Initialize()
    {
        if (skeletonData is null) { skeleton = null; state = null; return; }
        skeleton = new Skeleton(skeletonData);
        state = new SkeletonState(skeletonData);
        (GetComponent<SkeletonRenderer>() ?? AddComponent<SkeletonRenderer>()).skeleton = skeleton;
    }

    protected internal override void Awake()
    {
        if (skeleton is null) Initialize();
    }

    protected internal override void Update() => Step(Time.deltaTime);

    /// <summary>One frame: time, events, pose.</summary>
    public void Step(float delta)
    {
        if (state is null || skeleton is null) return;
        state.Update(delta);
        state.Apply(skeleton);
        skeleton.UpdateWorld();
    }
}

/// <summary>Draws a posed skeleton's attachments in its draw order, tinted by each slot's colour.</summary>
public sealed class SkeletonRenderer : Renderer, IColorTarget
{
    [NonSerialized] public Skeleton? skeleton;
    public Color color = Color.white;
    Color IColorTarget.color { get => color; set => color = value; }

    internal override void Draw(DrawContext ctx)
    {
        var s = skeleton;
        if (s is null) return;
        var root = ctx.WorldToScreen(transform);
        foreach (int slot in s.drawOrder)
        {
            var att = s.attachment[slot];
            if (att is null) continue;
            var tint = s.color[slot] * color;
            if (tint.a <= 0.002f) continue;
            var m = att.local * s.world[s.data.slots[slot].bone] * root;
            var sp = att.sprite;
            var tex = Gpu.Of(sp.texture);
            float tw = sp.texture.width, th = sp.texture.height;
            var r = sp.rect;
            var sz = sp.size;
            float x0 = -sp.pivot.X * sz.X, y0 = -sp.pivot.Y * sz.Y, x1 = x0 + sz.X, y1 = y0 + sz.Y;
            float u0 = r.x / tw, v0 = r.y / th, u1 = (r.x + r.width) / tw, v1 = (r.y + r.height) / th;
            // A mirrored bone (a flipped stickman) would turn the quad's winding over.
            if (m.M11 * m.M22 - m.M12 * m.M21 > 0) { (x0, x1) = (x1, x0); (u0, u1) = (u1, u0); }
            Gpu.LocalQuad(tex.Id, m, x0, y0, x1, y1, u0, v0, u1, v1, Gpu.ToRl(tint));
        }
    }
}
