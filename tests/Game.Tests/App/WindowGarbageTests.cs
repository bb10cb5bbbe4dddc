namespace Tumblo.Game.Tests.App;

/// <summary>A test that draws in a window (the test script gives it a virtual display).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!GameWindow.HasDisplay) Skip = "No display; run under xvfb-run.";
    }
}

/// <summary>Drawn in a window, in Japanese, the three screens still leave no garbage a frame: texts are not laid out
/// again while they stay the same, the glyph atlases are not rebuilt, and drawing walks its lists without making
/// anything. The walk runs in a process of its own, as the bench takes it (one window per process). On home the
/// drops jostling in the cup begin contacts now and then, each a message to the cup; that is all it may cost.</summary>
[Collection("Engine")] // not beside this project's other window tests: its walk keeps every core busy baking pictures
public sealed class WindowGarbageTests
{
    [DisplayFact]
    public async Task DrawnFramesOnHomeInALevelAndOnTheWinPanelAllocateNothing()
    {
        var f = await GarbageBench.Child(window: true);
        int Count(string key) => f[key]?.GetValue<int>() ?? throw new InvalidOperationException($"no {key} in {f.ToJsonString()}");
        double Bytes(string key) => f[key]?.GetValue<double>() ?? throw new InvalidOperationException($"no {key} in {f.ToJsonString()}");
        Assert.True(Bytes("home_alloc_bytes_per_frame_window") - Bytes("home_alloc_bytes_per_frame_physics_window") < 256, f.ToJsonString());
        Assert.True(Count("play_allocating_frames_window") <= 3, f.ToJsonString());
        Assert.True(Count("win_panel_settled_allocating_frames_window") <= 3, f.ToJsonString());
        Assert.True(Bytes("win_panel_alloc_bytes_per_frame_window") < 1024, f.ToJsonString());
        Assert.Equal(0, Count("win_panel_atlas_rebuilds"));
    }
}
