using System.Numerics;
using F = Tumblo.Game.Tests.Level.LevelFixture;

namespace Tumblo.Game.Tests.Level;

/// <summary>What a player sees when a glass breaks, in the real game: big bright shards, a flash, a ring and
/// sparkles at once, the liquid of a filled glass thrown out, a small shake for a big one.</summary>
[Collection("Engine")]
public sealed class BreakMomentTests : IDisposable
{
    readonly F fx = new();

    public void Dispose() => fx.Dispose();

    static string Glass(string kind, bool filled = false, float scale = 1) =>
        $$"""{"kind": "glass", "glass": "{{kind}}", "position": [0, -7.58], "filled": {{(filled ? "true" : "false")}}, "scale": {{scale}}}""";

    /// <summary>Runs frame by frame until the glass breaks, then one more (the effects spawn after Update).</summary>
    static GlassController BreakNow(LevelRun run)
    {
        // the glass of the test stands at x = 0; the other one waits on its shelf
        var g = run.Map.content!.GetComponentsInChildren<GlassController>().Single(c => MathF.Abs(c.transform.position.X) < 1);
        for (int i = 0; i < 120 && !g.isBreak; i++) run.RunFrames(1);
        Assert.True(g.isBreak);
        run.RunFrames(1);
        return g;
    }

    static int Live(GlassController g, string part) =>
        g.breakFx!.GetComponentsInChildren<ParticleSystem>(true).Single(p => p.name == part).particleCount;

    [Fact]
    public void The_glass_goes_at_once_into_big_shards_with_a_flash_a_ring_and_sparkles()
    {
        fx.Write(1, 3, [F.Ground, Glass("glass"), F.Shelf(3, -3, 1.5f), F.Glass(3, -3)]);
        using var run = fx.Start(1);
        var g = BreakNow(run);
        Assert.False(g.glass.transform.GetChild(0).gameObject.activeSelf);   // the intact picture is gone at once
        Assert.Equal(1, Live(g, "Flash"));
        Assert.Equal(1, Live(g, "Ring"));
        Assert.True(Live(g, "Sparkles") >= 10);
        var shards = g.listPiece.Where(s => s.activeSelf).ToArray();
        Assert.Equal(7, shards.Length);
        // a quarter to a third of the glass each, bright enough to read
        foreach (var s in shards)
        {
            var size = s.GetComponent<SpriteRenderer>()!.sprite!.size;
            Assert.InRange(size.X, 0.66f * 0.25f, 0.66f);
        }
        Assert.Empty(LiquidPass.Of(run.Engine).Drops);   // an empty glass throws nothing
        Assert.Equal(Vector3.Zero, CameraShake.Offset);   // nor does a small one shake the view
        run.Wait(1f);
        Assert.Equal(0, Live(g, "Flash"));
        run.Wait(1.5f);
        Assert.All(g.listPiece, s => Assert.False(s.activeSelf));   // the shards have faded away
    }

    [Fact]
    public void A_filled_glass_throws_its_liquid_out_and_the_drops_melt_away()
    {
        fx.Write(1, 3, [F.Ground, Glass("cup", filled: true), F.Shelf(3, -3, 1.5f), F.Glass(3, -3)], extra: "\"waterColor\": 2,");
        using var run = fx.Start(1);
        var g = run.Map.content!.GetComponentsInChildren<GlassController>().First(c => c.isCup);
        var liquid = g.glass.GetComponentsInChildren<SpriteRenderer>(true).Single(r => r.name == "Liquid");
        Assert.True(liquid.gameObject.activeInHierarchy);
        BreakNow(run);
        Assert.False(liquid.gameObject.activeInHierarchy);
        var drops = LiquidPass.Of(run.Engine).Drops;
        Assert.True(drops.Count >= 10);
        float top = drops.Max(d => d.transform.position.Y);
        run.RunFrames(6);
        Assert.True(drops.Max(d => d.transform.position.Y) > top, "the drops are thrown up out of the glass");
        run.Wait(1.2f);
        Assert.Empty(LiquidPass.Of(run.Engine).Drops);
    }

    [Theory]
    [InlineData("bottle", 1f, true)]
    [InlineData("glass", 1.4f, true)]
    [InlineData("teaCup", 1f, false)]
    public void Only_a_big_glass_or_a_bottle_shakes_the_view(string kind, float scale, bool shakes)
    {
        fx.Write(1, 3, [F.Ground, Glass(kind, scale: scale), F.Shelf(3, -3, 1.5f), F.Glass(3, -3)]);
        using var run = fx.Start(1);
        BreakNow(run);
        run.RunFrames(2);
        Assert.Equal(shakes, CameraShake.Offset != Vector3.Zero);
        run.Wait(1.5f);
        Assert.Equal(Vector3.Zero, CameraShake.Offset);
    }

    [Fact]
    public void A_piece_that_hits_a_spike_bursts_into_small_balls_that_bounce_and_fade()
    {
        fx.Write(1, 3, [F.Ground, F.Spike(0, -7.6f, 3f), F.Shelf(3, -3, 1.5f), F.Glass(3, -3)]);
        using var run = fx.Start(1);
        run.Wait(0.5f);
        run.Drop(0);
        var piece = run.Map.listBall[0];
        for (int i = 0; i < 180 && piece.activeSelf; i++) run.RunFrames(1);
        Assert.False(piece.activeSelf);
        run.RunFrames(1);
        var burst = EffectController.Instance!.miniBall!;
        Assert.True(burst.particleCount >= 10);
        Assert.True(Vector2.Distance(burst.transform.position.XY(), piece.transform.position.XY()) < 0.01f);
        Assert.Contains("BallExplose", fx.Sounds);
        run.Wait(2f);
        Assert.Equal(0, burst.particleCount);
    }
}
