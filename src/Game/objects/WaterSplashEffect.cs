/*
 * Assembles a one-shot splash from two particle systems, the drops on the root object and the ring
 * on its child, and returns the drops' system; neither starts by itself or loops.
 */
using System.Numerics;

namespace Tumblo.Game.objects;

/// <summary>The splash played where something falls into water: a crown of drops thrown up and a ring
/// spreading on the surface. Built once for the effects hub.</summary>
public static class WaterSplashEffect
{
    public static ParticleSystem Build(Transform parent)
    {
        var cache = ArtCache.Of(GameEngine.Current);
        var go = new GameObject("WaterSplash", parent);
        var drops = go.AddComponent<ParticleSystem>();
        drops.playOnAwake = false;
        drops.loop = false;
        drops.duration = 0.8f;
        drops.rateOverTime = 0;
        // With the rate at zero, this burst is the only emission: 22 drops at time 0, the
        // longest-lived gone by 0.8 s, when the duration ends.
        drops.bursts.Add(new Burst(0, 22));
        drops.shape = ParticleShape.Cone;
        drops.shapeAngle = 50;
        drops.shapeRadius = 0.35f;
        drops.startSpeed = new MinMax(2.8f, 6f);
        drops.startLifetime = new MinMax(0.45f, 0.8f);
        drops.startSize = new MinMax(0.12f, 0.28f);
        drops.gravityModifier = 1.1f;
        drops.colorOverLifetime = new Gradient((0, Color.white), (0.75f, Color.white), (1, Color.white.WithAlpha(0)));
        drops.sprite = WaterArt.Drop(cache);
        drops.sortingOrder = WaterSorting.Splash;

        var ringGo = new GameObject("Ring", go.transform);
        var ring = ringGo.AddComponent<ParticleSystem>();
        ring.playOnAwake = false;
        ring.loop = false;
        ring.duration = 0.7f;
        ring.rateOverTime = 0;
        ring.bursts.Add(new Burst(0, 1));
        ring.shape = ParticleShape.Point;
        // The single ring particle stays put; its spread comes only from the size curve, from 2.1
        // × 0.25 = 0.525 up to 2.1 over 0.7 s.
        ring.startSpeed = 0;
        ring.startLifetime = 0.7f;
        ring.startSize = 2.1f;
        ring.sizeOverLifetime = new Curve((0, 0.25f), (1, 1f));
        ring.colorOverLifetime = new Gradient((0, Color.white.WithAlpha(0.95f)), (1, Color.white.WithAlpha(0)));
        ring.sprite = WaterArt.Ring(cache);
        // 46 - 1 = 45 puts the ring over the foam (44) but under the drops.
        ring.sortingOrder = WaterSorting.Splash - 1;
        return drops;
    }
}
