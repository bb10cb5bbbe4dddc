using System.Diagnostics;

namespace Tumblo.Engine.Storage;

/// <summary>Preferences-store timings for <c>tumblo bench</c> (JSON keys <c>store_read_us</c>, <c>store_write_us</c>).</summary>
public static class StoreBenchmark
{
    /// <summary>
    /// Median microseconds of one keyed read (<see cref="PreferencesStore.GetInt"/> on a store of 300 keys) and of
    /// one committed write (<see cref="PreferencesStore.SetInt"/>, WAL + synchronous=FULL), each timed alone over many
    /// repetitions after a warm-up. <paramref name="folder"/> is scratch space: the store lives in a fresh subfolder
    /// that is deleted afterwards, so a real data folder is never touched. Takes well under a second.
    /// </summary>
    public static (double readUs, double writeUs) Measure(string folder, int reads = 5000, int writes = 300)
    {
        var scratch = Path.Combine(Path.GetFullPath(folder), "store-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var store = PreferencesStore.Open(scratch);
            const int keyCount = 300;
            var keys = new string[keyCount];
            for (var i = 0; i < keyCount; i++)
            {
                keys[i] = $"StarLevel{i}";
                store.SetInt(keys[i], i);
            }
            for (var i = 0; i < 500; i++) store.GetInt(keys[i % keyCount]); // warm-up

            var readTimes = new double[reads];
            var sum = 0L;
            for (var i = 0; i < reads; i++)
            {
                var key = keys[(i * 7) % keyCount];
                var start = Stopwatch.GetTimestamp();
                sum += store.GetInt(key);
                readTimes[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            }
            GC.KeepAlive(sum);

            var writeTimes = new double[writes];
            for (var i = 0; i < writes; i++)
            {
                var key = keys[(i * 13) % keyCount];
                var start = Stopwatch.GetTimestamp();
                store.SetInt(key, i);
                writeTimes[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            }
            return (Median(readTimes), Median(writeTimes));
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static double Median(double[] values)
    {
        Array.Sort(values);
        var mid = values.Length / 2;
        return values.Length % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2;
    }
}
