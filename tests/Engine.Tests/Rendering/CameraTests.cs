/*
 * Checks how a camera maps between screen pixels and world units, and which camera counts as the
 * main one. MakeCamera sets up an engine with a given screen size and one tagged camera, and the
 * tests then change size, screen or enabled state and read the results straight away. Objects are
 * created without naming an engine, so the engine has to exist first, and the shared collection
 * keeps these tests from running in parallel with others that do the same.
 */
using System.Numerics;

namespace Tumblo.Engine.Tests.Rendering;

[Collection("Engine")]
public class CameraTests
{
    static Camera MakeCamera(int w, int h, Vector2 at, float size = 9.6f)
    {
        var e = new GameEngine();
        var s = ScreenInfo.Of(e);
        s.width = w;
        s.height = h;
        var go = new GameObject("cam") { tag = "MainCamera" };
        // The camera stands at z = -10, so a screen point with a depth of 10 lands on the world
        // plane z = 0.
        go.transform.position = new Vector3(at, -10);
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = size;
        return cam;
    }

    /// <summary>
    /// Size 9.6 is half the visible height: 960 px show 19.2 units, or 50 px a unit, and 540 px
    /// show 10.8. Screen y grows downwards and world y upwards, so the top left pixel maps to
    /// (-5.4, 9.6).
    /// </summary>
    public static TheoryData<int, int, float, float, float, float, float, float> Points => new()
    {
        // screen w, h, camera x, y, screen point x, y → world x, y
        { 540, 960, 0, 0, 270, 480, 0, 0 },
        { 540, 960, 0, 0, 0, 0, -5.4f, 9.6f },
        { 540, 960, 0, 0, 540, 960, 5.4f, -9.6f },
        { 1080, 1920, 0, 0, 1080, 0, 5.4f, 9.6f },
        { 540, 960, 2, -1, 270, 480, 2, -1 },
        { 960, 960, 0, 0, 960, 480, 9.6f, 0 },
    };

    [Theory, MemberData(nameof(Points))]
    public void ScreenAndWorldPointsMapBothWays(int w, int h, float cx, float cy, float sx, float sy, float wx, float wy)
    {
        var cam = MakeCamera(w, h, new Vector2(cx, cy));
        var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Assert.Equal(wx, world.X, 3);
        Assert.Equal(wy, world.Y, 3);
        Assert.Equal(0, world.Z, 3);
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
    }

    [Fact]
    public void VisibleHalfWidthFollowsTheAspectAndSizeChangesApplyAtOnce()
    {
        var cam = MakeCamera(540, 960, Vector2.Zero);
        Assert.Equal(5.4f, cam.orthographicHalfWidth, 4);
        Assert.Equal(new Vector2(10.8f, 19.2f), cam.viewportSize);
        cam.orthographicSize = 4.8f; // a zoom halves what is seen
        Assert.Equal(2.7f, cam.orthographicHalfWidth, 4);
        // The left edge at mid height. The depth of 0 has no effect on X, as the projection is
        // orthographic.
        Assert.Equal(-2.7f, cam.ScreenToWorldPoint(new Vector3(0, 480, 0)).X, 4);
        // The screen is now 960 × 960, an aspect of 1, so the half width equals the size of 4.8.
        ScreenInfo.Of(cam.Engine).width = 960; // the window was resized
        Assert.Equal(4.8f, cam.orthographicHalfWidth, 4);
    }

    [Fact]
    public void MainCameraPrefersTheTaggedEnabledCamera()
    {
        var cam = MakeCamera(540, 960, Vector2.Zero);
        // This camera has no tag, so it is chosen only once the tagged one is disabled; with its
        // object inactive too, there is no main camera and null is returned.
        var other = new GameObject("other").AddComponent<Camera>();
        Assert.Same(cam, Camera.main);
        cam.enabled = false;
        Assert.Same(other, Camera.main);
        other.gameObject.SetActive(false);
        Assert.Null(Camera.main);
    }
}
