using Tumblo.Engine;
using Tumblo.Game.level;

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
}
