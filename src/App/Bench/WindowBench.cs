using System.Text.Json.Nodes;

namespace Tumblo.App.Bench;

/// <summary>The windowed game's figures, from fresh child processes with a real window (<see cref="WindowProbe"/>).</summary>
public static class WindowBench
{
    /// <summary>window_ready_ms: process start to the first interactive home frame in a window (median of 3).</summary>
    public static async Task Ready(JsonObject result) =>
        result["window_ready_ms"] = await Figure("window-ready-probe", 3);

    /// <summary>window_rss_mb: resident memory after a minute on home and level 1 played, in a window (one run: it
    /// takes over a minute).</summary>
    public static async Task Rss(JsonObject result) =>
        result["window_rss_mb"] = await Figure("window-rss-probe", 1);

    static async Task<double> Figure(string probe, int runs)
    {
        if (!GameWindow.HasDisplay) throw new InvalidOperationException("needs a display");
        return await ChildProbe.Median(probe, runs, 1) ?? throw new InvalidOperationException($"no windowed child of {probe} printed a figure");
    }
}
