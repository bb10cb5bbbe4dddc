using System.Diagnostics;
using System.Globalization;

namespace Tumblo.App.Bench;

/// <summary>Figures that must start from a fresh process: run `tumblo COMMAND --data-dir TMP` several times and
/// take the median of the number each child prints. Each child starts with Japanese chosen.</summary>
public static class ChildProbe
{
    public static async Task<double?> Median(string command, int runs, int digits)
    {
        var values = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            var dir = Path.Combine(Path.GetTempPath(), $"tumblo-bench-{command}-{Environment.ProcessId}-{r}");
            // taken with Japanese chosen: the heaviest start, with the CJK font faces read
            Directory.CreateDirectory(dir);
            using (var store = PreferencesStore.Open(dir)) store.SetInt("Language_Key", (int)Language.JP);
            var psi = SelfLaunch.StartInfo();
            psi.ArgumentList.Add(command);
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(dir);
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync(); // drained so a chatty child never blocks on a full pipe
            var outText = await p.StandardOutput.ReadToEndAsync();
            await p.WaitForExitAsync();
            await stderr;
            try { Directory.Delete(dir, true); } catch (IOException) { }
            if (double.TryParse(outText.Trim(), CultureInfo.InvariantCulture, out var v)) values.Add(v);
        }
        return values.Count == 0 ? null : Math.Round(BenchCommand.Median(values), digits);
    }
}
