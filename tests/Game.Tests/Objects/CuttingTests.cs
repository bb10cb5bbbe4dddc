/*
 * Checks what a straight cut does to cuttable blocks: which bodies it splits, what the pieces
 * inherit, and when it leaves a block alone. A test builds its blocks from level JSON with Item,
 * wakes them with Start and sends a line in world units through Cut. The tests that inspect pieces
 * look for them under the block's parent, because a cut switches the old block off and puts the
 * pieces beside it. Frames are run after the cut where a test is about motion.
 */
using System.Numerics;

namespace Tumblo.Game.Tests.Objects;

/// <summary>The slicer's piece contract, on blocks built from level items and cut through the one cut operation.</summary>
[Collection("Engine")]
public sealed class CuttingTests : ObjectScene
{
    /// <summary>
    /// The block is 2 by 1 and centred on its position, so by default it spans x -1 to 1 and y -0.5
    /// to 0.5; the cut coordinates below rely on that. The extra text is pasted in after "type" and
    /// must start with a comma. Where it ends in a quote, callers leave a space, since a raw string
    /// cannot close right after a quote.
    /// </summary>
    GameObject Cuttable(string extra = "", string at = "[0, 0]") =>
        Item($$"""{"kind":"block","size":[2,1],"isCutable":true,"position":{{at}},"type":"Red"{{extra}}}""");

    /// <summary>
    /// Two conditions pick out the current pieces: cutCount above 0 leaves out blocks that were not
    /// cut, and activeSelf leaves out pieces that a later cut has replaced. The list is a snapshot,
    /// so it has to be fetched again after another cut.
    /// </summary>
    static List<GameObject> Pieces(GameObject parentOfBlocks) =>
        Enumerable.Range(0, parentOfBlocks.transform.childCount).Select(i => parentOfBlocks.transform.GetChild(i).gameObject)
            .Where(g => g.activeSelf && g.GetComponent<BlockSlicer>() is { cutCount: > 0 }).ToList();

    static IEnumerable<Transform> Children(GameObject go) =>
        Enumerable.Range(0, go.transform.childCount).Select(i => go.transform.GetChild(i)).Where(c => c.gameObject.activeSelf);

    /// <summary>
    /// The result counts, in order, the bodies cut, the pieces kept and the slivers dropped: (1, 2,
    /// 0) is one block split cleanly in two.
    /// </summary>
    CutResult Cut(float x1, float y1, float x2, float y2) => Cutter.Cut(Engine, new(x1, y1), new(x2, y2));

    [Fact]
    public void A_piece_keeps_the_block_and_its_body_and_gets_a_collider_and_picture_of_its_own_outline()
    {
        var block = Item("""{"kind":"block","size":[2,1],"mass":2,"isCutable":true,"type":"Red","material":"Wood","friction":0.9,"bounciness":0.3}""");
        // Set by hand after the item is built, so a piece can have layer 3 just by copying it from
        // the block.
        block.layer = 3;
        Start();
        var r = Cut(0.3f, -2, 0.3f, 2);
        Assert.Equal(new CutResult(1, 2, 0), r);
        Assert.False(block.activeSelf);
        var pieces = Pieces(block.transform.parent!.gameObject);
        Assert.Equal(2, pieces.Count);
        foreach (var p in pieces)
        {
            Assert.Equal(Tags.Block, p.tag);
            Assert.Equal(3, p.layer);
            Assert.Null(p.GetComponent<SpriteRenderer>());
            Assert.Null(p.GetComponent<BoxCollider2D>());
            var col = p.GetComponent<PolygonCollider2D>()!;
            Assert.Equal(0.9f, col.friction);
            Assert.Equal(0.3f, col.bounciness);
            Assert.NotEmpty(col.AetherFixtures);
            Assert.Same(block.GetComponent<SpriteRenderer>()!.sprite, p.GetComponent<PolygonRenderer>()!.sprite);
            var b = p.GetComponent<Block>()!;
            Assert.Equal((BlockType.Red, BlockMaterial.Wood), (b.type, b.material));
            Assert.Same(p.GetComponent<Rigidbody2D>(), b.GetRigidbody());
            Assert.Contains(Children(p), c => c.name == CutArt.FaceName);
        }
        // Mass by area share: the cut at x = 0.3 leaves 1.3 and 0.7 of the 2-unit block.
        var masses = pieces.Select(p => p.GetComponent<Rigidbody2D>()!.mass).Order().ToArray();
        // Sorting puts the lighter piece first whatever order the pieces were made in: 2 * 0.7 / 2
        // = 0.7 and 2 * 1.3 / 2 = 1.3.
        Assert.Equal(0.7f, masses[0], 3);
        Assert.Equal(1.3f, masses[1], 3);
        // The sign of the area depends on which way round an outline runs, so it is dropped before
        // summing. The sum must come back to 2 * 1 = 2, which shows that the cut loses and doubles
        // no material.
        var areas = pieces.Sum(p => MathF.Abs(PolygonSlicer.SignedArea(p.GetComponent<BlockSlicer>()!.outline)));
        Assert.Equal(2f, areas, 3);
        // Both halves fall on as the block did, side by side.
        Run(0.5f);
        // Half a second of free fall at 9.81 is about 1.23 units, inside this range; a piece that
        // was frozen, or pushed up or down by the cut, would land outside it.
        Assert.All(pieces, p => Assert.InRange(p.transform.position.Y, -1.4f, -1.1f));
    }

    /// <summary>
    /// With gravity scale 0 the engine's own gravity adds nothing, so a piece that lost its custom
    /// gravity in the cut would hang still instead of speeding up to the left.
    /// </summary>
    [Fact]
    public void Pieces_of_a_custom_gravity_block_keep_its_gravity_with_gravity_scale_0()
    {
        var block = Cuttable(""","gravityType":"Left" """);
        Start();
        Cut(0, -2, 0, 2);
        var pieces = Pieces(block.transform.parent!.gameObject);
        Engine.RunFrames(1);
        Assert.Equal(2, pieces.Count);
        foreach (var p in pieces)
        {
            var rb = p.GetComponent<Rigidbody2D>()!;
            Assert.Equal(0f, rb.gravityScale);
            Assert.True(p.GetComponent<Block>()!.isEffectByCustomGravity);
            // Read afresh for each piece, because both pieces move while the first one is being
            // checked and the second has already gained speed by its turn.
            var v0 = rb.velocity;
            Run(0.5f);
            Assert.True(rb.velocity.X < v0.X - 3f, $"a piece should speed up to the left, went from {v0} to {rb.velocity}");
            Assert.InRange(rb.velocity.Y, -0.01f, 0.01f);
        }
    }

    [Fact]
    public void Pieces_take_the_body_s_motion_and_not_the_spent_initial_motion_again()
    {
        var block = Cuttable(""","initVelocity":[3,0],"initAngularVelocity":90""");
        Start();
        Run(0.2f);
        var rb = block.GetComponent<Rigidbody2D>()!;
        var v = rb.velocity;
        var at = block.transform.position;
        // The block has moved for 0.2 seconds, so the cut is aimed at where it is now, from 2
        // units below its centre to 2 above.
        Cut(at.X, at.Y - 2, at.X, at.Y + 2);
        foreach (var p in Pieces(block.transform.parent!.gameObject))
        {
            var b = p.GetComponent<Block>()!;
            // A piece that still held the initial values could be launched a second time when it
            // wakes, on top of the motion taken from the block.
            Assert.Equal(Vector3.Zero, b.initVelocity);
            Assert.Equal(0f, b.initAngularVelocity);
            Engine.RunFrames(1);
            var pv = p.GetComponent<Rigidbody2D>()!.velocity;
            // The centre of a piece lies beside that of the turning block, so its speed may differ
            // a little; the range of 0.3 leaves room for this.
            Assert.InRange(pv.X, v.X - 0.3f, v.X + 0.3f);
        }
    }

    /// <summary>
    /// The count is handed down from block to piece: the first cut gives halves with one cut, the
    /// second gives quarters with two, which is the limit here. No frames run in between, so fresh
    /// pieces can be cut at once.
    /// </summary>
    [Fact]
    public void A_body_at_its_cut_limit_is_no_longer_cut()
    {
        var block = Cuttable(""","cutLimit":2,"body":"static" """);
        Start();
        var parent = block.transform.parent!.gameObject;
        Assert.Equal(1, Cut(0, -2, 0, 2).bodiesCut);
        Assert.All(Pieces(parent), p => Assert.Equal("piece 1", p.GetComponent<BlockSlicer>()!.State));
        Assert.Equal(2, Cut(-3, 0, 3, 0).bodiesCut);          // each half once more
        var quarters = Pieces(parent);
        Assert.Equal(4, quarters.Count);
        Assert.All(quarters, p => Assert.Equal("spent", p.GetComponent<BlockSlicer>()!.State));
        Assert.All(quarters, p => Assert.DoesNotContain(Children(p), c => c.name == CutArt.MarkName));
        // This line does run through the two left quarters, which span x -1 to 0, so the zeros
        // come from the limit and not from a miss.
        Assert.Equal(new CutResult(0, 0, 0), Cut(-0.5f, -2, -0.5f, 2));
        Assert.Equal(4, Pieces(parent).Count);
    }

    /// <summary>
    /// The misses come first, while all blocks are whole. The row at y 0 holds blocks over x -3 to
    /// -1 and 1 to 3, and the upper block starts at y 2.5, so the line at about 1.5 touches
    /// neither.
    /// </summary>
    [Fact]
    public void One_swipe_cuts_every_block_it_runs_through_and_misses_leave_blocks_whole()
    {
        var left = Cuttable(at: "[-2, 0]");
        var right = Cuttable(at: "[2, 0]");
        var other = Cuttable(at: "[0, 3]");
        var plain = Item("""{"kind":"block","size":[2,1],"position":[0,-3]}""");
        Start();
        Assert.Equal(new CutResult(0, 0, 0), Cut(-4, 1.5f, 4, 1.6f));      // between the rows
        // Both ends lie within the left block, so the line does not cross it from edge to edge and
        // nothing is split.
        Assert.Equal(new CutResult(0, 0, 0), Cut(-2, 0, -1.5f, 0.2f));     // starts inside a block
        Assert.Equal(new CutResult(2, 4, 0), Cut(-4, 0.1f, 4, -0.1f));
        Assert.False(left.activeSelf);
        Assert.False(right.activeSelf);
        Assert.True(other.activeSelf);
        // A block without the mark has no slicer and is never cut.
        Assert.Null(plain.GetComponent<BlockSlicer>());
        Assert.Equal(new CutResult(0, 0, 0), Cut(-4, -3, 4, -3));
    }

    [Fact]
    public void A_sliver_below_the_floor_vanishes_and_the_rest_is_kept()
    {
        var block = Cuttable(""","body":"static" """);
        Start();
        var r = Cut(-0.99f, -2, -0.99f, 2);                  // a 0.01-wide strip off the left end
        // The strip has an area of 0.01 * 1 and is counted as dropped. The block still counts as
        // cut, although a single piece remains.
        Assert.Equal(new CutResult(1, 1, 1), r);
        var kept = Assert.Single(Pieces(block.transform.parent!.gameObject));
        // Three decimals tell 1.99 from 2, so the kept piece must really have lost the strip and
        // not have got the whole outline back.
        Assert.Equal(1.99f, MathF.Abs(PolygonSlicer.SignedArea(kept.GetComponent<BlockSlicer>()!.outline)), 3);
        Assert.NotEmpty(kept.GetComponent<PolygonCollider2D>()!.AetherFixtures);
    }

    /// <summary>
    /// The outline is a U with its inner floor at y 0.5. A cut at y 1.5 takes the tips off both
    /// arms and leaves the lower part in one piece, which is still concave; its collider therefore
    /// needs several convex fixtures.
    /// </summary>
    [Fact]
    public void A_concave_block_cut_across_both_arms_gives_three_pieces_each_with_a_collider()
    {
        var block = Item("""
            {"kind":"block","isCutable":true,"body":"static","shape":"polygon",
             "points":[[-1,0],[1,0],[1,2],[0.5,2],[0.5,0.5],[-0.5,0.5],[-0.5,2],[-1,2]]}
            """);
        Start();
        Assert.Equal(new CutResult(1, 3, 0), Cut(-2, 1.5f, 2, 1.5f));
        var pieces = Pieces(block.transform.parent!.gameObject);
        Assert.Equal(3, pieces.Count);
        Assert.All(pieces, p => Assert.NotEmpty(p.GetComponent<PolygonCollider2D>()!.AetherFixtures));
    }

    /// <summary>
    /// The block spans y 0.5 to 3.5 and the pin is local to it, at world y 2 + 1.3 = 3.3, so the
    /// cut at y 2 leaves it in the upper half. That half gets no rigidbody and stays fixed, while
    /// the lower one gets a dynamic body although the block was static.
    /// </summary>
    [Fact]
    public void A_pinned_block_keeps_the_piece_at_its_pin_and_drops_the_rest()
    {
        var block = Item("""{"kind":"block","isCutable":true,"body":"static","size":[0.4,3],"cutPin":[0,1.3],"position":[0,2]}""");
        Start();
        Cut(-1, 2, 1, 2);
        var pieces = Pieces(block.transform.parent!.gameObject);
        var held = Assert.Single(pieces, p => p.GetComponent<Rigidbody2D>() == null);
        var free = Assert.Single(pieces, p => p.GetComponent<Rigidbody2D>() != null);
        Assert.Equal(RigidbodyType2D.Dynamic, free.GetComponent<Rigidbody2D>()!.bodyType);
        Run(0.5f);
        // The height is that of the block's own origin, which the held piece keeps; the middle of
        // its outline is at 2.75.
        Assert.Equal(2f, held.transform.position.Y, 3);
        Assert.True(free.transform.position.Y < 1f, $"the free piece should fall, it is at {free.transform.position}");
    }

    /// <summary>
    /// The four cases are a limit on a block that is not cuttable, a pin on a block that is not
    /// static, a pin outside the block and a limit out of range. Building the item is enough to
    /// raise the error, with no linking step.
    /// </summary>
    [Theory]
    [InlineData("""{"kind":"block","cutLimit":2}""", "isCutable")]
    [InlineData("""{"kind":"block","isCutable":true,"cutPin":[0,0]}""", "static")]
    [InlineData("""{"kind":"block","isCutable":true,"body":"static","cutPin":[3,0]}""", "inside")]
    [InlineData("""{"kind":"block","isCutable":true,"cutLimit":0}""", "from 1 to 10")]
    public void Slicer_settings_that_cannot_work_are_refused(string json, string expected)
    {
        var e = Assert.Throws<LevelFormatException>(() => Item(json));
        Assert.Contains(expected, e.Message);
    }
}
