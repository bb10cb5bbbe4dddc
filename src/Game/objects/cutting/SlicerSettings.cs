using System.Numerics;

namespace Tumblo.Game.objects.cutting;

/// <summary>
/// The slicer's fields of a "block" item: "cutLimit" (cuts a body may take, default 3), "recalculateMass" (pieces
/// weigh their share of the area, default true), "cutPush" (impulse along the cut, default 0) and "cutPin" [x, y]
/// (local point holding a static or kinematic block: the piece holding it stays, the rest falls). Only a block with
/// "isCutable": true may carry them; it also gets the dashed cut mark.
/// </summary>
public static class SlicerSettings
{
    static readonly string[] Fields = ["cutLimit", "recalculateMass", "cutPush", "cutPin"];

    public static void Read(GameObject go, LevelItem item, bool cuttable, Vector2[] outline)
    {
        if (!cuttable)
        {
            foreach (var f in Fields)
                if (item.Has(f)) throw item.Fail(f, $"no \"{f}\" on a block that cannot be cut (add \"isCutable\": true)");
            return;
        }
        var slicer = go.AddComponent<BlockSlicer>();
        slicer.outline = outline;
        slicer.cutLimit = item.Int("cutLimit", 1, 10, BlockSlicer.DefaultCutLimit);
        slicer.recalculateMass = item.Bool("recalculateMass", true);
        slicer.push = item.Float("cutPush", 0, 100, 0);
        if (item.Has("cutPin"))
        {
            if (go.GetComponent<Rigidbody2D>() is { bodyType: RigidbodyType2D.Dynamic })
                throw item.Fail("cutPin", "a pin only on a \"static\" or \"kinematic\" block (a dynamic block is not held)");
            slicer.hasPin = true;
            slicer.pin = item.Vec2("cutPin");
            if (!Cutter.Contains(outline, slicer.pin)) throw item.Fail("cutPin", "a point inside the block's outline");
        }
        CutArt.Mark(go, outline, ObjectSorting.Block);
    }
}
