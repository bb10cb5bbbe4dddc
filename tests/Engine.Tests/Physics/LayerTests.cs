/*
 * Checks how PhysicsLayers reads layer names and ignored pairs from JSON, and how the pairs decide
 * what collides in a running world. The loading tests use a PhysicsLayers alone, with Sample as
 * the valid starting state. The last test hands one to a PhysicsScene and then changes the pairs
 * through the static Physics2D while the scene runs.
 */
using System.Numerics;

namespace Tumblo.Engine.Tests.Physics;

[Collection("Engine")]
public class LayerTests
{
    /// <summary>
    /// A pair may name its layers, give their numbers, or use "*" for all layers.
    /// </summary>
    const string Sample = """
        { "layers": { "8": "Rope", "9": "BackGround", "12": "RopeLoose" },
          "ignoreCollisions": [ ["Rope", "Rope"], ["RopeLoose", "*"], [5, 9] ] }
        """;

    [Fact]
    public void FileNamesLayersAndListsThePairsThatDoNotCollide()
    {
        var layers = new PhysicsLayers();
        layers.Load(Sample);
        Assert.Equal(9, layers.NameToLayer("BackGround"));
        Assert.Equal(0, layers.NameToLayer("Default"));
        Assert.Equal(-1, layers.NameToLayer("Nope"));
        Assert.Equal("Rope", layers.LayerToName(8));
        Assert.True(layers.GetIgnoreLayerCollision(8, 8));
        // The pair ["Rope", "Rope"] covers layer 8 against itself only, so 8 still collides with
        // 0.
        Assert.False(layers.GetIgnoreLayerCollision(8, 0));
        for (int l = 0; l < 32; l++) Assert.True(layers.GetIgnoreLayerCollision(12, l));
        // The file lists [5, 9]; asking for (9, 5) shows that the order within a pair does not
        // matter.
        Assert.True(layers.GetIgnoreLayerCollision(9, 5));
        Assert.False(layers.GetIgnoreLayerCollision(9, 0));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "layers": { "40": "Far" } }""")]
    [InlineData("""{ "layers": { "8": 3 } }""")]
    [InlineData("""{ "ignoreCollisions": [ ["Rope"] ] }""")]
    [InlineData("""{ "ignoreCollisions": [ ["Nowhere", "Default"] ] }""")]
    [InlineData("""{ "ignoreCollisions": [ ["*", "*"] ] }""")] // nothing would collide at all
    [InlineData("""{ "ignoreCollisions": [ ["Default", "Default"] ] }""")]
    public void BrokenFileIsRejectedAndLeavesTheLayersAsTheyWere(string json)
    {
        var layers = new PhysicsLayers();
        // A valid file is loaded first, so that anything a broken one managed to change before
        // failing would show below.
        layers.Load(Sample);
        Assert.ThrowsAny<Exception>(() => layers.Load(json));
        Assert.Equal(9, layers.NameToLayer("BackGround"));
        Assert.True(layers.GetIgnoreLayerCollision(8, 8));
    }

    [Fact]
    public void ShippedFileHasTheNamedAndRopeLayers()
    {
        var layers = PhysicsLayers.LoadDefault();
        // An unknown name gives -1 and "Default" gives 0, so a value above 0 rules out both.
        Assert.True(layers.NameToLayer("BackGround") > 0);
        Assert.Equal(0, layers.NameToLayer("Default"));
        Assert.Equal(5, layers.NameToLayer("UI"));
        Assert.NotEqual("", layers.LayerToName(8));
        Assert.NotEqual("", layers.LayerToName(12));
    }

    [Fact]
    public void IgnoredLayersPassThroughEachOtherAndTheMatrixCanChangeAtRunTime()
    {
        var layers = new PhysicsLayers();
        layers.IgnoreLayerCollision(8, 0);
        using var s = new PhysicsScene(layers);
        s.Ground();
        var ghost = s.Box("Ghost", new Vector2(-2, 1));
        ghost.layer = 8;
        var solid = s.Box("Solid", new Vector2(2, 1));
        solid.layer = 8;
        s.Frames(60);
        // The floor reaches from 0 down to -1, so a centre below -1 means the box went through it.
        Assert.True(ghost.transform.position.Y < -1);

        Physics2D.IgnoreLayerCollision(8, 0, false);
        Assert.False(Physics2D.GetIgnoreLayerCollision(0, 8));
        ghost.GetComponent<Rigidbody2D>()!.position = new Vector2(-2, 1);
        s.Frames(60);
        // The box is 1 high and the floor top is at 0, so it rests with its centre at 0.5.
        Assert.Equal(0.5f, ghost.transform.position.Y, 0.03f);

        // A layer change after start (ropes re-layer their segments) is picked up.
        Physics2D.IgnoreLayerCollision(12, 0);
        solid.layer = 12;
        s.Frames(60);
        Assert.True(solid.transform.position.Y < -1);
    }
}
