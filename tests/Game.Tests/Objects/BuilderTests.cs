/*
 * Checks what building level items from JSON yields. Bad items must throw LevelFormatException
 * from Item itself, with the path of the faulty value and a hint of what would be accepted. A good
 * block must carry its authored values on its tag, Block component, rigidbody and collider. The
 * last test instantiates the parent that holds built items and checks that portals and markers
 * refer to objects inside the copy.
 */
using System.Numerics;

namespace Tumblo.Game.Tests.Objects;

[Collection("Engine")]
public sealed class BuilderTests : ObjectScene
{
    /// <summary>
    /// Each row holds an item, the path to blame and a fragment of the hint. An unknown value is
    /// answered with allowed ones, and a misspelt key such as sise with a real one. The polygon's
    /// points (0,0), (1,1) and (2,2) lie on one line, so it has no area.
    /// </summary>
    [Theory]
    [InlineData("""{"kind":"block","gravityType":"Sideways"}""", "$.items[0].gravityType", "\"Up\"")]
    [InlineData("""{"kind":"block","type":"Purple"}""", "$.items[0].type", "\"BrownWood\"")]
    [InlineData("""{"kind":"block","shape":"star"}""", "$.items[0].shape", "\"polygon\"")]
    [InlineData("""{"kind":"block","size":[1,0]}""", "$.items[0].size", "above 0")]
    [InlineData("""{"kind":"block","shape":"polygon","points":[[0,0],[1,1],[2,2]]}""", "$.items[0].points", "encloses an area")]
    [InlineData("""{"kind":"block","body":"static","mass":2}""", "$.items[0].mass", "static")]
    [InlineData("""{"kind":"block","sise":[1,1]}""", "$.items[0].sise", "\"size\"")]
    [InlineData("""{"kind":"ground","size":[2,1],"points":[[0,0],[1,0],[0,1]]}""", "$.items[0].size", "not both")]
    [InlineData("""{"kind":"colorPiece","color":"purple"}""", "$.items[0].color", "\"pink\"")]
    [InlineData("""{"kind":"portal","a":{"position":[0,0]}}""", "$.items[0].b", "missing")]
    [InlineData("""{"kind":"portal","a":{"position":[0,0],"turn":4},"b":{"position":[1,1]}}""", "$.items[0].a.turn", "\"position\"")]
    [InlineData("""{"kind":"node","start":[1,2],"end":[1,2,3]}""", "$.items[0].start", "3 numbers")]
    public void A_malformed_item_is_refused_with_its_path_and_what_was_expected(string json, string path, string expected)
    {
        var e = Assert.Throws<LevelFormatException>(() => Item(json));
        Assert.Equal(path, e.JsonPath);
        // Looks for a fragment only, so the rest of the hint may be reworded freely.
        Assert.Contains(expected, e.Expected);
    }

    [Fact]
    public void A_block_item_carries_its_authored_values()
    {
        var go = Item("""
            {"kind":"block","shape":"triangle","size":[2,1],"type":"Lavender","material":"Wood","gravityType":"Left",
             "initVelocity":[1,2],"initAngularVelocity":30,"density":2,"friction":0.8,"bounciness":0.2,"isCutable":false}
            """);
        var block = go.GetComponent<Block>()!;
        Assert.Equal("Block", go.tag);
        Assert.Equal(BlockType.Lavender, block.type);
        Assert.Equal(BlockMaterial.Wood, block.material);
        Assert.Equal(Block.GravityType.Left, block.gravityType);
        Assert.Equal(new Vector3(1, 2, 0), block.initVelocity);
        Assert.Equal(30f, block.initAngularVelocity);
        Assert.False(block.isCutable);
        // The triangle fills half of its 2 by 1 box, so its area is 1, and density 2 gives mass 2.
        Assert.Equal(2f, go.GetComponent<Rigidbody2D>()!.mass, 4);   // density × area 1
        var poly = go.GetComponent<PolygonCollider2D>()!;
        Assert.Equal(3, poly.points.Length);
        Assert.Equal(0.8f, poly.friction);
        Assert.Equal(0.2f, poly.bounciness);
        Assert.NotNull(go.GetComponent<BlockController>());
        // Searches inactive children too, so the flow is found even while it is switched off.
        Assert.NotNull(go.GetComponentInChildren<GravityFlow>(includeInactive: true));
    }

    [Fact]
    public void A_level_copy_gets_its_own_linked_portal_pair_and_markers()
    {
        // The parent is taken as the template. The node built next lands under it as well, which
        // is why the copy holds both.
        var template = Item("""{"kind":"portal","a":{"position":[0,0]},"b":{"position":[2,0]}}""").transform.parent!.gameObject;
        Item("""{"kind":"node","start":[-1,0,1],"end":[1,0,-1]}""");
        var copy = EngineObject.Instantiate(template, null);
        copy.SetActive(true);
        // One frame lets the copy's components start before their links are read.
        Engine.RunFrames(1);
        var portals = copy.GetComponentsInChildren<TeleportPortal>();
        Assert.Equal(2, portals.Length);
        // Compared by identity with the copy's own portals, so a link still pointing into the
        // template would fail.
        Assert.Same(portals[1], portals[0].Other);
        Assert.Same(portals[0], portals[1].Other);
        Assert.True(portals[0].Mouth!.IsChildOf(copy.transform));
        var node = copy.GetComponentInChildren<Node>()!;
        Assert.True(node.start1!.IsChildOf(copy.transform));
    }
}
