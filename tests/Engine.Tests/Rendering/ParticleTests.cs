/*
 * Runs particle systems through simulated time and checks emission, lifetime, stopping, gravity,
 * collisions and copying. Make builds a configured system, the engine then advances by frames or
 * seconds, and the tests read counts or copy particles out with GetParticles. Collisions go
 * through an IParticleCollisionWorld, for which Floor stands in with a single horizontal line and
 * a record of the pushes it receives.
 */
using System.Numerics;

namespace Tumblo.Engine.Tests.Rendering;

[Collection("Engine")]
public class ParticleTests
{
    static ParticleSystem Make(GameEngine e, Action<ParticleSystem> setup)
    {
        // The object starts inactive and is activated after setup, so the system begins to play
        // with the test's settings and not with its defaults.
        var go = new GameObject("fx", null!, false);
        var ps = go.AddComponent<ParticleSystem>();
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void BurstEmitsItsCountAndParticlesDieAtTheEndOfTheirLife()
    {
        var e = new GameEngine();
        // The burst comes at time 0 and lives 0.5 s. After one frame and 0.4 s the particles are
        // still there; 0.2 s later they are past their life. Emission ended at 0.2 s, so the
        // system stops only when its last particle is gone.
        var ps = Make(e, p => { p.rateOverTime = 0; p.loop = false; p.bursts.Add(new Burst(0, 25)); p.startLifetime = 0.5f; p.duration = 0.2f; });
        e.RunFrames(1);
        Assert.Equal(25, ps.particleCount);
        Assert.True(ps.isPlaying);
        e.RunSeconds(0.4f);
        Assert.Equal(25, ps.particleCount);
        e.RunSeconds(0.2f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void RateOverTimeEmitsThatManyASecond()
    {
        var e = new GameEngine();
        // A life of 10 s outlasts the run, so the count equals what was emitted: 30 × 1 s, give or
        // take one for where the frames fall.
        var ps = Make(e, p => { p.rateOverTime = 30; p.startLifetime = 10; p.duration = 5; });
        e.RunSeconds(1f);
        Assert.InRange(ps.particleCount, 29, 31);
    }

    [Theory]
    [InlineData(ParticleSystemStopBehavior.StopEmitting, 10)]
    [InlineData(ParticleSystemStopBehavior.StopEmittingAndClear, 0)]
    public void StopHaltsEmissionAndClearsWhenAsked(ParticleSystemStopBehavior how, int left)
    {
        var e = new GameEngine();
        // The 5 s life keeps the first burst alive through the test, so 10 left means no new burst
        // and 0 means cleared. The 0.5 s duration lets a loop come round within the second that
        // follows.
        var ps = Make(e, p => { p.rateOverTime = 0; p.bursts.Add(new Burst(0, 10)); p.startLifetime = 5; p.duration = 0.5f; });
        e.RunFrames(1);
        ps.Stop(true, how);
        e.RunSeconds(1f); // a looping system would have burst again by now
        Assert.Equal(left, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void StopWithChildrenStopsTheChildSystemsToo()
    {
        var e = new GameEngine();
        var parent = Make(e, p => p.rateOverTime = 20);
        // The child is active from the start and keeps its default settings. It has to be seen
        // playing first, or the stop would prove nothing.
        var child = new GameObject("child", parent.transform, true).AddComponent<ParticleSystem>();
        e.RunFrames(2);
        Assert.True(child.isPlaying);
        parent.Stop(withChildren: true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.False(child.isPlaying);
        Assert.Equal(0, child.particleCount);
    }

    [Fact]
    public void GravityPullsParticlesDownAndTimeScaleZeroFreezesThem()
    {
        var e = new GameEngine();
        var ps = Make(e, p =>
        {
            p.rateOverTime = 0; p.bursts.Add(new Burst(0, 1)); p.startSpeed = 0; p.gravityModifier = 1; p.startLifetime = 5;
            p.shape = ParticleShape.Point;
        });
        e.RunSeconds(1f);
        var buf = new Particle[4];
        // The buffer may be larger than needed; the return value tells how many entries were
        // filled.
        Assert.Equal(1, ps.GetParticles(buf));
        Assert.InRange(buf[0].position.Y, -5.5f, -4.3f); // ½·g·t² ≈ 4.9
        e.Clock.timeScale = 0;
        // Frames still run at time scale 0, but no simulated time passes, so the position must
        // match exactly.
        e.RunFrames(10);
        var frozen = new Particle[1];
        ps.GetParticles(frozen);
        Assert.Equal(buf[0].position, frozen[0].position);
    }

    sealed class Floor(float y) : IParticleCollisionWorld
    {
        public readonly List<(object body, Vector2 force)> pushes = new();
        public bool Raycast(Vector2 from, Vector2 to, int layerMask, out Vector2 point, out Vector2 normal, out object? body)
        {
            point = default; normal = Vector2.UnitY; body = null;
            // Reports only a downward crossing: from at or above the line to below it. A particle
            // on its way back up is not hit again, and past this check from.Y - to.Y is above
            // zero, so the division is sound.
            if (from.Y < y || to.Y >= y) return false;
            // The share of the path before the line: from -0.9 to -1.1 with the floor at -1 gives
            // 0.1 / 0.2 = 0.5.
            float t = (from.Y - y) / (from.Y - to.Y);
            point = Vector2.Lerp(from, to, t);
            body = "floor";
            return true;
        }
        public void Push(object body, Vector2 force, Vector2 point) => pushes.Add((body, force));
    }

    [Fact]
    public void CollidingParticlesBounceAndPushWhatTheyHitWithTheConfiguredForce()
    {
        var e = new GameEngine();
        var floor = new Floor(-1f);
        ParticleSimulator.Of(e).collisionWorld = floor;
        var ps = Make(e, p =>
        {
            p.rateOverTime = 0; p.bursts.Add(new Burst(0, 3)); p.shape = ParticleShape.Point; p.startLifetime = 5;
            p.transform.rotationDegrees = 180; // emit straight down
            p.startSpeed = 6; p.collisionEnabled = true; p.collisionForce = 10; p.bounce = 0.5f;
        });
        e.RunSeconds(0.5f);
        // At 6 units a second the floor, 1 unit below, is reached after about 1/6 s. One push per
        // particle shows that a bounce isn't counted twice.
        Assert.Equal(3, floor.pushes.Count);
        // The push points the way the particle was travelling and has the configured size of 10,
        // whatever its speed of 6.
        Assert.All(floor.pushes, h => Assert.Equal(new Vector2(0, -10), h.force, new ToleranceComparer(1e-3f)));
        var buf = new Particle[3];
        ps.GetParticles(buf);
        Assert.All(buf, p => Assert.True(p.position.Y >= -1f && p.velocity.Y > 0, "bounced back up above the floor"));
    }

    [Fact]
    public void CopiesOfAParticleSystemStartWithNoParticles()
    {
        var e = new GameEngine();
        var ps = Make(e, p => { p.rateOverTime = 0; p.bursts.Add(new Burst(0, 5)); p.startLifetime = 5; p.playOnAwake = true; });
        e.RunFrames(1);
        var copy = EngineObject.Instantiate(ps.gameObject).GetComponent<ParticleSystem>()!;
        Assert.Equal(0, copy.particleCount);
        Assert.Single(copy.bursts);
        // The copy has the same burst settings in a list of its own, so editing one system's
        // bursts leaves the other's alone.
        Assert.NotSame(ps.bursts, copy.bursts);
    }

    sealed class ToleranceComparer(float tol) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tol;
        /// <summary>
        /// Values within the tolerance count as equal and so need equal hashes; a constant is the
        /// simple way to ensure that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
