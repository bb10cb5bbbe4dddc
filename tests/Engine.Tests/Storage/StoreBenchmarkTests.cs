
namespace Tumblo.Engine.Tests.Storage;

public class StoreBenchmarkTests
{
    [Fact]
    public void The_benchmark_answers_plausible_figures_and_cleans_up()
    {
        using var folder = new TempFolder();
        var (readUs, writeUs) = StoreBenchmark.Measure(folder.Path, reads: 2000, writes: 50);
        Assert.InRange(readUs, 0.01, 500); // the goal is < 50 µs; loose here so a busy machine does not fail the suite
        Assert.InRange(writeUs, 0.01, 200_000);
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }
}
