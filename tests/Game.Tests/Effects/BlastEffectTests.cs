/*
 * Sets off blasts through the effects hub and inspects the particles that result. The constructor
 * builds a new hub for each test and lets it start. The tests then trigger a blast, either
 * directly on the explosion or through the hub, step frames, and read particle counts, positions
 * and angles. Frame counts matter, because parts emit, turn and hide at different times.
 */
using System.Numerics;
using Tumblo.Game.Tests.Objects;

namespace Tumblo.Game.Tests.Effects;

/// <summary>The effects hub's blast: every part plays where it is asked, rings sized by the force, sparks
/// turned along their flight, dark smoke, and the effect hides itself once it has played out.</summary>
[Collection("Engine")]
public sealed class BlastEffectTests : ObjectScene
{
    readonly EffectController hub;

    /// <summary>
    /// WorldEffects.Build fills in the explosion and smoke that the tests read from the hub, and
    /// the frame lets them start before a blast is asked for.
    /// </summary>
    public BlastEffectTests()
    {
        hub = new GameObject("Effects").AddComponent<EffectController>();
        WorldEffects.Build(hub);
        Engine.RunFrames(1);
    }

    /// <summary>
    /// Force is held to 4..14 and mapped in a straight line. Force 10 is 0.6 of the way, so the
    /// minimum is 0.1 + 0.6 × 0.3 = 0.28.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.1f, 0.2f)]     // below the range: sized as 4
    [InlineData(10f, 0.28f, 0.38f)]
    [InlineData(40f, 0.4f, 0.5f)]    // above: sized as 14
    public void Rings_are_sized_by_the_force(float force, float min, float max)
    {
        hub.explosion!.Active(new Vector3(1, 2, 0), force);
        foreach (var ring in hub.explosion.Ring)
        {
            Assert.Equal(min, ring.startSize.min, 4);
            Assert.Equal(max, ring.startSize.max, 4);
        }
    }

    [Fact]
    public void A_blast_plays_every_part_at_the_place_then_hides_when_done()
    {
        var at = new Vector3(-2, 1, 0);
        hub.ExplosionEffect(at);
        Engine.RunFrames(1);
        var ex = hub.explosion!;
        Assert.True(ex.IsActive());
        Assert.Equal(at, ex.transform.position);
        Assert.All(ex.GetComponentsInChildren<ParticleSystem>(), p => Assert.True(p.particleCount > 0, p.name));
        var smoke = hub.TNTEffect!.GetComponentInChildren<ParticleSystem>()!;
        Assert.True(smoke.particleCount > 0);
        Assert.Equal(Color.black, smoke.startColor.min);   // the smoke is dark

        Engine.RunSeconds(2.5f);
        Assert.False(ex.gameObject.activeSelf);
        Assert.False(hub.TNTEffect.gameObject.activeSelf);
    }

    [Fact]
    public void Sparks_point_along_their_flight_a_frame_after_they_start()
    {
        hub.explosion!.Active(Vector3.Zero);
        // One frame starts the sparks and the next turns them.
        Engine.RunFrames(2);
        var sparks = hub.explosion.Sparks!.System!;
        var live = new Particle[sparks.maxParticles];
        int n = sparks.GetParticles(live);
        Assert.Equal(SparkParticles.SparksPerBlast, n);
        for (int i = 0; i < n; i++)
        {
            float along = MathF.Atan2(live[i].velocity.Y, live[i].velocity.X) * Mathf.Rad2Deg;
            // DeltaAngle compares around the circle, so 359 and -1 degrees count as equal.
            Assert.Equal(0f, Mathf.DeltaAngle(live[i].rotation, along), 1);
        }
    }

    [Fact]
    public void A_second_blast_while_the_first_plays_bursts_again_where_it_is()
    {
        hub.ExplosionEffect(new Vector3(-2, 0, 0));
        // Short enough that the first flash is still alive when the second blast comes.
        Engine.RunFrames(6);
        var flash = hub.explosion!.Flash!;
        int before = flash.particleCount;
        hub.ExplosionEffect(new Vector3(2, 0, 0));
        Engine.RunFrames(1);
        Assert.Equal(before + 1, flash.particleCount);   // the first blast's flash fades on, the second's is there
        var live = new Particle[flash.maxParticles];
        int n = flash.GetParticles(live);
        // Only the first n entries were filled. Finding flashes on both sides shows that the older
        // one stayed put when the effect moved.
        Assert.Contains(live.Take(n), p => p.position.X > 1.9f);
        Assert.Contains(live.Take(n), p => p.position.X < -1.9f);
    }
}
