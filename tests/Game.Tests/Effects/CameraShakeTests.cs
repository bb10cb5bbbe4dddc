/*
 * Drives the camera rig through shakes and zooms and checks where the camera ends up, often to the
 * exact value. Rig attaches a CameraShake to the main camera and runs a frame; the tests then
 * start a movement and count frames of 1/60 s. A shake displaces the camera inside the rig, while
 * a zoom moves the rig itself and changes the camera's size. The last tests add a falling block
 * and a stage fit that moves the resting place.
 */
using System.Numerics;
using Tumblo.Game.Tests.Objects;

namespace Tumblo.Game.Tests.Effects;

/// <summary>The camera rig: a shake for its time then the glide back, and the zoom in and out.</summary>
[Collection("Engine")]
public sealed class CameraShakeTests : ObjectScene
{
    (CameraShake rig, Camera cam) Rig(float size = 9.6f, float view = 0)
    {
        // The size is set before the rig is attached, and the view size before the first frame, so
        // the rig starts with both in place.
        var cam = MainCamera();
        cam.orthographicSize = size;
        var rig = CameraShake.Attach(cam);
        rig.viewSize = view;
        Engine.RunFrames(1);
        return (rig, cam);
    }

    /// <summary>
    /// Measures the shake alone: local position leaves out the rig's own movement, and Z is skipped
    /// because the camera rests at -10.
    /// </summary>
    static float Offset(Camera cam) => new Vector2(cam.transform.localPosition.X, cam.transform.localPosition.Y).Length();

    [Fact]
    public void A_shake_runs_for_its_time_then_the_camera_glides_back_halving_the_way_each_frame()
    {
        var (rig, cam) = Rig();
        Assert.Equal(new Vector3(0, 0, -10), cam.transform.position);   // the rig keeps the camera where it was
        rig.Shake(0.2f, 0.5f);
        // The cap of 100 makes a shake that never ends fail instead of hanging the run.
        int shaking = 0;
        while (rig.isShaking())
        {
            Engine.RunFrames(1);
            shaking++;
            Assert.True(shaking < 100);
        }
        Assert.InRange(shaking, 29, 31);   // 0.5 s of 1/60 s frames
        Assert.True(Offset(cam) > 0.01f, "the shake moved the camera");
        Assert.Equal(-10, cam.transform.position.Z);

        Engine.RunFrames(1);   // the last shaking frame
        for (int i = 0; i < 5; i++)
        {
            float before = Offset(cam);
            Engine.RunFrames(1);
            // Each frame keeps half the distance, so 0.08 becomes 0.04, then 0.02.
            Assert.Equal(before * 0.5f, Offset(cam), 4);
        }
        Engine.RunFrames(60);
        // Halving alone would leave a tiny remainder, so this exact match also requires the glide
        // to finish by snapping to rest.
        Assert.Equal(new Vector3(0, 0, -10), cam.transform.position);
        Assert.Equal(Vector3.Zero, CameraShake.Offset);
    }

    [Fact]
    public void A_shake_does_not_move_what_a_drag_reads()
    {
        var (rig, cam) = Rig();
        rig.Shake(0.2f, 0.3f);
        Engine.RunFrames(10);
        var shaken = cam.transform.position;
        // Without this check a camera that never moved would pass the comparisons below with
        // zeros.
        Assert.NotEqual(new Vector3(0, 0, -10), shaken);
        var offset = CameraShake.Offset;
        // The rig rests at the origin, so the camera's displacement is its position, and the
        // published offset must match it for a reader to cancel the shake.
        Assert.Equal(shaken.X, offset.X, 5);
        Assert.Equal(shaken.Y, offset.Y, 5);
    }

    [Fact]
    public void A_zoom_in_from_7_5_takes_0_4_s_and_ends_on_the_point()
    {
        var (rig, cam) = Rig(7.5f);
        var target = new Vector3(1.5f, -2f, 0);
        // the first step runs as the zoom starts, on the frame time just past
        rig.ZoomIn(target);
        int frames = 0;
        while (cam.orthographicSize > 5.5f && frames < 100)
        {
            Engine.RunFrames(1);
            frames++;
        }
        // The extra one counts the step ZoomIn takes itself, before the loop's first frame.
        Assert.InRange(frames + 1, 24, 25);   // 2 units at 5 a second: 0.4 s of frames
        Engine.RunFrames(2);
        Assert.Equal(target, rig.transform.position);

        rig.ZoomOut();
        // Forty frames are about 0.67 s, more than the 0.4 s the way back needs.
        Engine.RunFrames(40);
        Assert.Equal(7.5f, cam.orthographicSize);
        Assert.Equal(Vector3.Zero, rig.transform.position);
    }

    [Fact]
    public void A_zoom_in_already_close_snaps_to_the_point()
    {
        // The camera is already at the zoomed-in size for a 7.5 view, so there is no size change
        // to spread the move over.
        var (rig, cam) = Rig(5.5f, view: 7.5f);
        var target = new Vector3(-1, 1, 0);
        rig.ZoomIn(target);
        Engine.RunFrames(1);
        Assert.Equal(target, rig.transform.position);
        Assert.Equal(5.5f, cam.orthographicSize);
    }

    [Fact]
    public void The_zoom_keeps_its_proportions_on_the_game_s_taller_view()
    {
        var (rig, cam) = Rig(9.6f);
        rig.ZoomIn(Vector3.Zero);
        Engine.RunSeconds(0.5f);
        // The close-up keeps the ratio 5.5 to 7.5, so 9.6 shrinks to 7.04; the tolerance allows
        // for a zoom not quite finished.
        Assert.Equal(9.6f * 5.5f / 7.5f, cam.orthographicSize, 0.15f);
        rig.ZoomOut();
        Engine.RunSeconds(0.6f);
        Assert.Equal(9.6f, cam.orthographicSize);
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(0.5f, false)]
    public void A_heavy_block_slamming_down_shakes_the_view_a_little(float mass, bool shakes)
    {
        var (rig, cam) = Rig();
        Item("""{"kind":"ground","position":[0,-1],"size":[20,2]}""");
        Item($$"""{"kind":"block","position":[0,5],"size":[1,1],"mass":{{mass}}}""");
        Start();
        // For the light block the wait has to run out without a shake, which is the expected
        // false.
        bool shook = RunUntil(() => rig.isShaking(), 120);
        Assert.Equal(shakes, shook);
        if (shook) Assert.True(Offset(cam) < 0.2f, "subtle");
    }

    [Fact]
    public void A_shake_settles_where_the_stage_fit_rests_the_camera_above_a_banner()
    {
        var cam = MainCamera();
        // Set before the stage view is added, so its first fit already allows for the banner.
        LevelPlayHooks.Of(Engine).BottomInset = () => 96f;   // a banner over the bottom of the window
        var stage = cam.gameObject.AddComponent<StageView>();
        var rig = CameraShake.Attach(cam);
        Engine.RunFrames(2);
        var rest = stage.Rest;
        // The rest position must differ from the origin, or the test could not tell the two apart
        // as the place a shake returns to.
        Assert.True(rest.Y < 0);
        Assert.Equal(rest, cam.transform.position);

        rig.Shake(0.2f, 0.3f);
        Engine.RunSeconds(0.3f);
        Assert.NotEqual(rest, cam.transform.position);
        Engine.RunSeconds(2f);
        Assert.Equal(rest, cam.transform.position);
        Assert.Equal(stage.RestSize, cam.orthographicSize);
    }
}
