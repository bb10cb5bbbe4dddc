/*
 * Runs storage operations in a process of its own, so that a test can kill it or compete with it
 * for a folder. The write and lock modes report on standard output and then sleep for ever, still
 * holding what they opened; bench prints its figures and exits. Bad usage exits with 2.
 */
using Tumblo.Engine.Diagnostics;
using Tumblo.Engine.Storage;

// Usage:
//   write FOLDER KEY=int:5 KEY=float:1.5 KEY=text:hello ...  -> sets each key, prints "written", sleeps until killed
//   lock FOLDER                                             -> prints "locked" and sleeps, or "refused: MESSAGE", exit 3
//   bench FOLDER                                            -> prints StoreBenchmark.Measure's figures (manual check)
Log.ToStandardError = false;
if (args.Length < 2) { Console.Error.WriteLine("usage: write|lock FOLDER ..."); return 2; }
var folder = args[1];
switch (args[0])
{
    case "write":
    {
        var store = PreferencesStore.Open(folder); // deliberately never disposed: the test kills us
        foreach (var entry in args.Skip(2))
        {
            var eq = entry.IndexOf('=');
            var key = entry[..eq];
            var typed = entry[(eq + 1)..];
            // Splitting at the first '=' and then the first ':' lets text contain both:
            // k=text:a=b:c gives key k and value a=b:c.
            var colon = typed.IndexOf(':');
            var (type, value) = (typed[..colon], typed[(colon + 1)..]);
            switch (type)
            {
                case "int": store.SetInt(key, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                case "float": store.SetFloat(key, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                default: store.SetString(key, value); break;
            }
        }
        Console.WriteLine("written");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        // Never reached, but it keeps the store referenced during the sleep, so the garbage
        // collector cannot finalize it early.
        GC.KeepAlive(store);
        return 0;
    }
    case "lock":
        if (!SingleInstanceLock.TryAcquire(folder, out var held, out var message))
        {
            Console.WriteLine("refused: " + message);
            return 3;
        }
        Console.WriteLine("locked");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        // Keeps the lock object referenced while the process sleeps.
        GC.KeepAlive(held);
        return 0;
    case "bench":
        var (readUs, writeUs) = StoreBenchmark.Measure(folder);
        Console.WriteLine($"{{\"store_read_us\": {readUs:F2}, \"store_write_us\": {writeUs:F2}}}");
        return 0;
    default:
        Console.Error.WriteLine("unknown mode " + args[0]);
        return 2;
}
