/*
 * Builds three effects under one root object and hands them to the hub: the smoke and the blast as
 * components on inactive holder objects, the mini balls as a bare particle system. Every particle
 * system starts in Burst, which sets the one-shot defaults, and the builders then override shape,
 * motion, size and colour. Layering comes from the order constants passed to Burst, not from the
 * order of creation. Nothing plays here; Explosion restarts its parts when it is activated.
 */
using System.Numerics;

namespace Tumblo.Game.effects;

/// <summary>
/// Builds the effects hub's objects that play in the level's world: the crate blast (<see cref="Explosion"/>),
/// its smoke (<see cref="ExplodeFX"/>) and the mini-ball burst of a piece popped on a spike. They draw above
/// the level's objects and never push anything.
/// </summary>
public static class WorldEffects
{
    /// <summary>Draw order of the effects: above pieces and glasses (up to 32).</summary>
    public const int Smoke = 40, Debris = 41, Fire = 42, Rings = 43, Sparks = 44, FlashOrder = 45, MiniBalls = 39;

    /// <summary>
    /// Each call makes a new root and overwrites the hub's three references without removing
    /// earlier objects, so it is meant to run once per hub.
    /// </summary>
    public static void Build(EffectController hub)
    {
        var root = new GameObject("WorldEffects");
        hub.TNTEffect = BuildSmoke(root.transform);
        hub.explosion = BuildExplosion(root.transform);
        hub.miniBall = BuildMiniBalls(root.transform);
    }

    /// <summary>A one-shot burst of <paramref name="count"/> particles from a circle, not playing until asked.</summary>
    public static ParticleSystem Burst(Transform parent, string name, int count, int order)
    {
        var ps = new GameObject(name, parent).AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        // No steady emission: all particles come from the single burst at time 0, and the short
        // duration does not cut their own lifetimes.
        ps.rateOverTime = 0;
        ps.duration = 0.1f;
        ps.bursts.Add(new Burst(0, count));
        // A burst of 25 gets a limit of 100, which is also the length SparkParticles.Align grows
        // its buffer to. A count of 0 still leaves a limit of 4.
        ps.maxParticles = Math.Max(count, 1) * 4; // room for the overlapping plays of a chain of blasts
        ps.shape = ParticleShape.Circle;
        ps.sortingOrder = order;
        return ps;
    }

    /// <summary>
    /// The slightly negative gravity makes the puffs drift up while drag brakes their outward push.
    /// Alpha starts at 0 and peaks at only 0.32 a fifth into life, so the smoke fades in rather
    /// than popping up over the fire.
    /// </summary>
    public static ExplodeFX BuildSmoke(Transform parent)
    {
        var go = new GameObject("ExplodeFX", parent, active: false);
        var ps = Burst(go.transform, "Smoke", 14, Smoke);
        ps.shapeRadius = 0.35f;
        ps.startLifetime = new MinMax(0.8f, 1.25f);
        ps.startSpeed = new MinMax(1.2f, 3.2f);
        ps.drag = 2.2f;
        ps.gravityModifier = -0.05f;
        ps.startSize = new MinMax(0.8f, 1.4f);
        ps.sizeOverLifetime = new Curve((0, 0.6f), (0.3f, 1.4f), (1, 2f));
        ps.startRotation = new MinMax(0, 360);
        ps.angularVelocity = new MinMax(-60, 60);
        ps.colorOverLifetime = new Gradient((0, Color.white.WithAlpha(0)), (0.2f, Color.white.WithAlpha(0.32f)), (1, Color.white.WithAlpha(0)));
        ps.sprite = EffectArt.Smoke();
        return go.AddComponent<ExplodeFX>();
    }

    public static Explosion BuildExplosion(Transform parent)
    {
        // The holder stays inactive while the systems are built and the component's fields are
        // filled in.
        var go = new GameObject("Explosion", parent, active: false);
        var t = go.transform;

        // Explosion.IsActive reports this system alone when Main is set, although smoke ring and
        // debris particles live longer.
        var main = Burst(t, "Main", 10, Fire);
        main.shapeRadius = 0.25f;
        main.startLifetime = new MinMax(0.22f, 0.4f);
        main.startSpeed = new MinMax(0.8f, 2.6f);
        main.drag = 3.5f;
        main.startSize = new MinMax(0.7f, 1.15f);
        main.sizeOverLifetime = new Curve((0, 0.8f), (0.3f, 1.35f), (1, 1.5f));
        main.startColor = new MinMaxColor(Color.Hex("#FFF1A8"), Color.Hex("#FFB347"));
        main.colorOverLifetime = new Gradient((0, Color.white), (0.3f, Color.Hex("#FFB040")), (0.65f, Color.Hex("#E8602A").WithAlpha(0.55f)), (1, Color.Hex("#8A2A14").WithAlpha(0)));
        main.sprite = EffectArt.Puff();

        var shock = Burst(t, "Ring", 1, Rings);
        // A point shape with zero speed keeps the single particle centred on the blast; only the
        // size curve makes the ring spread.
        shock.shape = ParticleShape.Point;
        shock.startSpeed = 0;
        shock.startLifetime = 0.32f;
        // Holds only until Explosion.SizeRings replaces it. Force 14 gives a start size between
        // 0.4 and 0.5, which the curve below takes to 3.2 to 4 at the end of life.
        shock.startSize = 0.5f;
        shock.sizeOverLifetime = new Curve((0, 1f), (1, 8f));
        shock.colorOverLifetime = new Gradient((0, Color.white.WithAlpha(0.95f)), (0.5f, Color.Hex("#FFD27A").WithAlpha(0.6f)), (1, Color.Hex("#FFB04A").WithAlpha(0)));
        shock.sprite = EffectArt.Ring();

        var smokeRing = Burst(t, "SmokeRing", 1, Smoke);
        smokeRing.shape = ParticleShape.Point;
        smokeRing.startSpeed = 0;
        smokeRing.startLifetime = 0.7f;
        smokeRing.startSize = 0.45f;
        smokeRing.sizeOverLifetime = new Curve((0, 1.5f), (1, 9f));
        // The tint sits in the start colour, so the white gradient below only has to fade the
        // alpha.
        smokeRing.startColor = Color.Hex("#6B5E58");
        smokeRing.colorOverLifetime = new Gradient((0, Color.white.WithAlpha(0.7f)), (1, Color.white.WithAlpha(0)));
        smokeRing.sprite = EffectArt.Ring();

        // No start rotation or spin is set, because SparkParticles.Align writes each spark's
        // rotation from its velocity once after the burst. Drag slows a spark without turning it;
        // gravity or spin would pull the streak out of line with its flight.
        var sparksPs = Burst(t, "Sparks", SparkParticles.SparksPerBlast, Sparks);
        sparksPs.shapeRadius = 0.2f;
        sparksPs.startLifetime = new MinMax(0.3f, 0.6f);
        sparksPs.startSpeed = new MinMax(6f, 11f);
        sparksPs.drag = 2.5f;
        sparksPs.startSize = new MinMax(0.3f, 0.5f);
        sparksPs.startColor = new MinMaxColor(Color.white, Color.Hex("#FFD54A"));
        sparksPs.colorOverLifetime = new Gradient((0, Color.white), (0.6f, Color.Hex("#FFB347")), (1, Color.Hex("#FF7A1A").WithAlpha(0)));
        sparksPs.sizeOverLifetime = Curve.Linear(1f, 0.4f);
        sparksPs.sprite = EffectArt.Streak();
        // Must sit on the same object as the particle system, which it finds with GetComponent.
        var sparks = sparksPs.gameObject.AddComponent<SparkParticles>();

        var flash = Burst(t, "Flash", 1, FlashOrder);
        flash.shape = ParticleShape.Point;
        flash.startSpeed = 0;
        flash.startLifetime = 0.16f;
        // Not part of Ring, so the force does not change it: the flash grows from 2.52 (3.6 × 0.7)
        // to 3.96 (3.6 × 1.1).
        flash.startSize = 3.6f;
        flash.sizeOverLifetime = new Curve((0, 0.7f), (0.3f, 1f), (1, 1.1f));
        flash.colorOverLifetime = new Gradient((0, Color.white), (1, Color.white.WithAlpha(0)));
        flash.sprite = EffectArt.Flash();

        var planks = Burst(t, "Debris", 8, Debris);
        planks.shape = ParticleShape.Cone;
        planks.shapeAngle = 75f;
        planks.shapeRadius = 0.3f;
        planks.startLifetime = new MinMax(0.9f, 1.3f);
        planks.startSpeed = new MinMax(4f, 8f);
        planks.gravityModifier = 1.4f;
        planks.startSize = new MinMax(0.22f, 0.36f);
        planks.startRotation = new MinMax(0, 360);
        planks.angularVelocity = new MinMax(-540, 540);
        planks.colorOverLifetime = new Gradient((0, Color.white), (0.75f, Color.white), (1, Color.white.WithAlpha(0)));
        planks.sprite = EffectArt.Chip(0);

        var splinters = Burst(t, "Splinters", 10, Debris);
        splinters.shape = ParticleShape.Cone;
        splinters.shapeAngle = 85f;
        splinters.shapeRadius = 0.25f;
        splinters.startLifetime = new MinMax(0.7f, 1.1f);
        splinters.startSpeed = new MinMax(3f, 7f);
        splinters.gravityModifier = 1.2f;
        splinters.startSize = new MinMax(0.12f, 0.22f);
        splinters.startRotation = new MinMax(0, 360);
        splinters.angularVelocity = new MinMax(-720, 720);
        // Needs the planks' gradient to be set first. Splinters stay opaque for three quarters of
        // their life and then fade.
        splinters.colorOverLifetime = planks.colorOverLifetime;
        splinters.sprite = EffectArt.Chip(1);

        var ex = go.AddComponent<Explosion>();
        ex.Main = main;
        // SizeRings gives every entry the same start size range, so the two rings differ in spread
        // only through their curves (8 and 9 times).
        ex.Ring = [shock, smokeRing];
        ex.Sparks = sparks;
        ex.Flash = flash;
        ex.Debris = [planks, splinters];
        return ex;
    }

    /// <summary>Small bright balls that burst out, bounce on the level (without pushing it) and fade.</summary>
    public static ParticleSystem BuildMiniBalls(Transform parent)
    {
        // Hangs directly under the root with no inactive holder; playOnAwake being off is what
        // keeps it silent until played.
        var ps = Burst(parent, "MiniBall", 14, MiniBalls);
        ps.shapeRadius = 0.15f;
        ps.startLifetime = new MinMax(0.9f, 1.4f);
        ps.startSpeed = new MinMax(2.5f, 5.5f);
        ps.gravityModifier = 1f;
        ps.startSize = new MinMax(0.12f, 0.2f);
        ps.startColor = new MinMaxColor(Color.Hex("#FF6B6B"), Color.Hex("#FFD93D"));
        ps.colorOverLifetime = new Gradient((0, Color.white), (0.7f, Color.white), (1, Color.white.WithAlpha(0)));
        ps.collisionEnabled = true;
        ps.collisionForce = 0; // they bounce off the level, they never move it
        ps.bounce = 0.55f;
        ps.dampen = 0.1f;
        ps.sprite = EffectArt.MiniBall();
        return ps;
    }
}
