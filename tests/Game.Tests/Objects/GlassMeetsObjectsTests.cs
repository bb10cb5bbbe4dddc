using System.Numerics;

namespace Tumblo.Game.Tests.Objects;

/// <summary>The level objects as the glasses see them: what a glass dropped onto each one does.</summary>
[Collection("Engine")]
public sealed class GlassMeetsObjectsTests : ObjectScene
{
    [Theory]
    [InlineData("""{"kind":"spike","size":[2,0.5]}""", true)]
    [InlineData("""{"kind":"ground","size":[4,0.5]}""", true)]
    [InlineData("""{"kind":"colorPiece","color":"yellow","size":[3,0.5]}""", true)]
    [InlineData("""{"kind":"colorPiece","color":"brown","size":[3,0.5]}""", false)]
    [InlineData("""{"kind":"block","size":[3,0.5],"body":"static"}""", false)]
    public void A_glass_landing_upright_on_an_object_breaks_only_on_spikes_and_ground(string below, bool breaks)
    {
        Item(below);
        var glass = Item("""{"kind":"glass","position":[0,1.5]}""");
        Start();
        Run(2f);
        Assert.Equal(breaks, glass.GetComponent<GlassController>()!.isBreak);
    }

    // A stick of mass 1 sliding at v along a shelf into a standing glass: E = v²/2. At y = 0.02 it meets the
    // foot (breaks above 3.5, is heard above 1), at y = 0.4 the body (breaks above 1).
    [Theory]
    [InlineData(0.02f, 1.3f, false, "")]                      // foot, E 0.85
    [InlineData(0.02f, 2f, false, "ObjVGlass")]               // foot, E 2: heard, standing
    [InlineData(0.02f, 2.8285f, true, "BreakGlass")]          // foot, E 4
    [InlineData(0.4f, 1.2f, false, "")]                       // body, E 0.72
    [InlineData(0.4f, 1.6f, true, "ObjVGlass,BreakGlass")]    // body, E 1.28
    public void A_stick_breaks_a_glass_by_the_energy_of_its_blow(float y, float speed, bool breaks, string sounds)
    {
        var heard = new List<string>();
        LevelPlayHooks.Of(Engine).Sfx = heard.Add; // the scene's own hooks: a fresh engine starts from the defaults
        Item("""{"kind":"block","body":"static","size":[8,0.4],"position":[0,-0.2]}""");
        var glass = Item("""{"kind":"glass","position":[1,0]}""").GetComponent<GlassController>()!;
        var stick = Item($$"""{"kind":"block","stick":true,"mass":1,"friction":0,"size":[0.6,0.04],"position":[-1,{{y}}]}""");
        var rb = stick.GetComponent<Rigidbody2D>()!;
        rb.gravityScale = 0;
        Start();
        Run(0.2f);
        Assert.Empty(heard);
        rb.velocity = new Vector2(speed, 0);
        Run(1.5f);
        Assert.Equal(breaks, glass.isBreak);
        Assert.Equal(sounds, string.Join(",", heard));
    }
}
