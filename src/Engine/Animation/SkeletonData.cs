using System.Numerics;

namespace Tumblo.Engine.Animation;

/// <summary>A bone of the setup pose: placed in its parent's space (y up, degrees counter-clockwise).</summary>
public sealed class BoneData
{
    public required string name;
    public required int index;
    /// <summary>Index of the parent bone, or -1 for the root.</summary>
    public int parent = -1;
    public float x, y, rotation, scaleX = 1, scaleY = 1;
}

/// <summary>A picture hung on a bone: where it sits in the bone's space and its size.</summary>
public sealed class AttachmentData
{
    public required string name;
    public required Sprite sprite;
    public float x, y, rotation, scaleX = 1, scaleY = 1;
    /// <summary>Attachment space → bone space, made once.</summary>
    public Matrix3x2 local;
}

/// <summary>A slot: a place in the draw order on a bone that shows one of its attachments (or none).</summary>
public sealed class SlotData
{
    public required string name;
    public required int index;
    public required int bone;
    public string? attachment;
    public Color color = Color.white;
    public readonly Dictionary<string, AttachmentData> attachments = new();
}

/// <summary>Skeleton and its animations as read from a file; shared by every skeleton made from it.</summary>
public sealed class SkeletonData
{
    public required string fileName;
    public readonly List<BoneData> bones = new();
    public readonly List<SlotData> slots = new();
    public readonly Dictionary<string, SkeletonClip> animations = new();

    public BoneData? FindBone(string name) => bones.Find(b => b.name == name);
    public SlotData? FindSlot(string name) => slots.Find(s => s.name == name);
    public SkeletonClip? FindAnimation(string name) => animations.GetValueOrDefault(name);
}

/// <summary>One eased key of a number timeline; the ease shapes the way to the next key.</summary>
public readonly record struct FloatKey(float time, float a, float b, Ease ease);

public enum BoneProperty { Rotate, Translate, Scale }

/// <summary>Keys of one bone property; translate and scale keep x in a and y in b, rotate only a.</summary>
public sealed class BoneTimeline(int bone, BoneProperty property, FloatKey[] keys)
{
    public readonly int bone = bone;
    public readonly BoneProperty property = property;
    public readonly FloatKey[] keys = keys;

    /// <summary>(a, b) at time t: held before the first and after the last key.</summary>
    public (float a, float b) At(float t)
    {
        var k = keys;
        if (t <= k[0].time) return (k[0].a, k[0].b);
        int last = k.Length - 1;
        if (t >= k[last].time) return (k[last].a, k[last].b);
        int i = 0;
        while (k[i + 1].time <= t) i++;
        float span = k[i + 1].time - k[i].time;
        float u = Easing.Evaluate(k[i].ease, span <= 0 ? 1 : (t - k[i].time) / span);
        return (k[i].a + (k[i + 1].a - k[i].a) * u, k[i].b + (k[i + 1].b - k[i].b) * u);
    }
}

/// <summary>Attachment swaps of one slot (null hides it).</summary>
public sealed class AttachmentTimeline(int slot, (float time, string? name)[] keys)
{
    public readonly int slot = slot;
    public readonly (float time, string? name)[] keys = keys;

    public string? At(float t)
    {
        int i = 0;
        while (i + 1 < keys.Length && keys[i + 1].time <= t) i++;
        return keys[i].name;
    }
}

/// <summary>Eased tint keys of one slot.</summary>
public sealed class ColorTimeline(int slot, (float time, Color color, Ease ease)[] keys)
{
    public readonly int slot = slot;
    public readonly (float time, Color color, Ease ease)[] keys = keys;

    public Color At(float t)
    {
        if (t <= keys[0].time) return keys[0].color;
        int last = keys.Length - 1;
        if (t >= keys[last].time) return keys[last].color;
        int i = 0;
        while (keys[i + 1].time <= t) i++;
        float span = keys[i + 1].time - keys[i].time;
        return Color.Lerp(keys[i].color, keys[i + 1].color, Easing.Evaluate(keys[i].ease, span <= 0 ? 1 : (t - keys[i].time) / span));
    }
}

/// <summary>A named moment of an animation (a bite, a laugh); routines wait for them.</summary>
public readonly record struct SkeletonEvent(float time, string name);

/// <summary>A named skeletal animation: timelines, draw orders by time and events sorted by time.</summary>
public sealed class SkeletonClip
{
    public required string name;
    public float duration;
    public readonly List<BoneTimeline> bones = new();
    public readonly List<AttachmentTimeline> attachments = new();
    public readonly List<ColorTimeline> colors = new();
    /// <summary>Draw orders (slot indices, back to front) from their times on.</summary>
    public readonly List<(float time, int[] order)> drawOrders = new();
    public readonly List<SkeletonEvent> events = new();
}
