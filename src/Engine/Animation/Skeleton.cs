using System.Numerics;

namespace Tumblo.Engine.Animation;

/// <summary>
/// One posed skeleton made from <see cref="SkeletonData"/>: the bones' local values, each slot's attachment and
/// tint, the draw order, and the bones' world matrices (skeleton space, y up) after <see cref="UpdateWorld"/>.
/// </summary>
public sealed class Skeleton
{
    public readonly SkeletonData data;
    /// <summary>Per bone: x, y, rotation, scaleX, scaleY.</summary>
    internal readonly float[] pose;
    public readonly Matrix3x2[] world;
    public readonly AttachmentData?[] attachment;
    public readonly Color[] color;
    /// <summary>Slot indices back to front.</summary>
    public readonly int[] drawOrder;

    public Skeleton(SkeletonData data)
    {
        this.data = data;
        pose = new float[data.bones.Count * 5];
        world = new Matrix3x2[data.bones.Count];
        attachment = new AttachmentData?[data.slots.Count];
        color = new Color[data.slots.Count];
        drawOrder = new int[data.slots.Count];
        SetToSetupPose();
        UpdateWorld();
    }

    public float X(int bone) => pose[bone * 5];
    public float Y(int bone) => pose[bone * 5 + 1];
    public float Rotation(int bone) => pose[bone * 5 + 2];

    /// <summary>Bones, attachments, tints and draw order back to the setup pose.</summary>
    public void SetToSetupPose()
    {
        var bones = data.bones;
        for (int i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            int o = i * 5;
            pose[o] = b.x; pose[o + 1] = b.y; pose[o + 2] = b.rotation; pose[o + 3] = b.scaleX; pose[o + 4] = b.scaleY;
        }
        var slots = data.slots;
        for (int i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            attachment[i] = s.attachment is { } a ? s.attachments.GetValueOrDefault(a) : null;
            color[i] = s.color;
            drawOrder[i] = i;
        }
    }

    /// <summary>Shows attachment <paramref name="name"/> on slot <paramref name="slot"/> (null or unknown: nothing).</summary>
    public void SetAttachment(int slot, string? name) =>
        attachment[slot] = name is null ? null : data.slots[slot].attachments.GetValueOrDefault(name);

    /// <summary>World matrices from the local values; parents come before their children in the data.</summary>
    public void UpdateWorld()
    {
        var bones = data.bones;
        for (int i = 0; i < bones.Count; i++)
        {
            int o = i * 5;
            var local = Matrix3x2.CreateScale(pose[o + 3], pose[o + 4])
                        * Matrix3x2.CreateRotation(pose[o + 2] * (MathF.PI / 180f))
                        * Matrix3x2.CreateTranslation(pose[o], pose[o + 1]);
            int p = bones[i].parent;
            world[i] = p < 0 ? local : local * world[p];
        }
    }

    /// <summary>Where the origin of bone <paramref name="bone"/> is, in skeleton space.</summary>
    public Vector2 BonePosition(int bone) => world[bone].Translation;
}
