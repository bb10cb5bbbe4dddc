using System.Numerics;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Tumblo.App.CheckLevels;

/// <summary>
/// `tumblo check-levels [N...] [--search]`: for each level, headless through the real game flow,
/// (a) nothing is won after 20 s without a drop, (b) the designer's solution wins with 3 stars,
/// (c) every drop of it moved 0.05 world units either way, and every wait moved 0.05 s either way (one at a
/// time), still wins. Prints a table
/// and a JSON summary; exits 1 when any level fails. --search adds the share of single first drops,
/// every 0.05 units across the field, that win, and for a level with cuts the share of single straight swipes.
/// </summary>
public static class CheckLevelsCommand
{
    public const float Shift = 0.05f;
    public const float IdleSeconds = 20f;
    /// <summary>How long a single search drop is given to break every glass.</summary>
    public const float SearchSeconds = 12f;

    public sealed record LevelReport(int level, bool available, string? error, bool idleWon, bool won, int stars, int pieces,
        bool stable, List<string> unstable, double seconds, double? searchShare, List<(float from, float to)>? searchWins = null,
        double? cutShare = null)
    {
        public bool Passed => available && !idleWon && won && stars == 3 && stable;
    }

    public static int Run(IReadOnlyList<string> args, string? levelsFolder = null)
    {
        var levels = new List<int>();
        bool search = false, serial = false, worker = false;
        foreach (var a in args)
        {
            if (a == "--search") { search = true; continue; }
            if (a == "--serial") { serial = true; continue; }
            if (a == WorkerFlag) { worker = true; continue; }
            if (!int.TryParse(a, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1)
            {
                Console.Error.WriteLine($"check-levels: '{a}' is not a level number");
                return 2;
            }
            levels.Add(n);
        }
        Log.ToStandardError = false;
        var content = ContentFolder.Locate();
        if (worker) return Worker(content, levelsFolder, search);
        var levelsDir = levelsFolder ?? Path.Combine(content, "levels");
        if (levels.Count == 0) levels.AddRange(PresentLevels(levelsDir));
        if (levels.Count == 0)
        {
            Console.Error.WriteLine($"check-levels: no level files in {(levelsFolder is null ? "content/levels" : levelsFolder)}");
            return 1;
        }

        var reports = CheckAll(levels, search, levelsFolder, serial ? 1 : DefaultJobs, r => Console.Error.WriteLine($"level {r.level}: {(r.Passed ? "ok" : "FAILED")}"));
        PrintTable(reports, search);
        var summary = new JsonObject
        {
            ["passed"] = reports.All(r => r.Passed),
            ["levels"] = new JsonArray(reports.Select(ToJson).ToArray<JsonNode?>()),
        };
        Console.WriteLine(summary.ToJsonString());
        return reports.All(r => r.Passed) ? 0 : 1;
    }

    /// <summary>Worker processes a check spreads its levels over: one per core (a level's replays are one thread).</summary>
    public static int DefaultJobs => Environment.ProcessorCount;

    const string WorkerFlag = "--worker";

    /// <summary>
    /// Checks <paramref name="levels"/> and answers the reports in the order asked. One job checks them here; more
    /// hand them one at a time to that many worker processes (this executable, each reading the level files once),
    /// so a long level does not hold the others up. Every attempt plays in a fresh scene, so the reports are the
    /// same whichever way they were made.
    /// </summary>
    public static List<LevelReport> CheckAll(IReadOnlyList<int> levels, bool search, string? levelsFolder, int jobs, Action<LevelReport>? done = null)
    {
        jobs = Math.Clamp(jobs, 1, Math.Max(1, levels.Count));
        var reports = new List<LevelReport>();
        if (jobs == 1)
        {
            var folder = Path.Combine(Path.GetTempPath(), $"tumblo-check-{Environment.ProcessId}");
            using (var checker = new LevelChecker(ContentFolder.Locate(), folder, levelsFolder))
                foreach (var n in levels)
                {
                    var r = checker.Check(n, search);
                    reports.Add(r);
                    done?.Invoke(r);
                }
            try { Directory.Delete(folder, true); } catch (IOException) { }
            return reports;
        }
        var queue = new System.Collections.Concurrent.ConcurrentQueue<int>(levels);
        var gate = new object();
        var workers = Enumerable.Range(0, jobs).Select(_ => Task.Run(() =>
        {
            using var p = Process.Start(WorkerStart(search, levelsFolder)) ?? throw new InvalidOperationException("a checker worker did not start");
            var errors = p.StandardError.ReadToEndAsync();
            try
            {
                while (queue.TryDequeue(out var n))
                {
                    p.StandardInput.WriteLine(n.ToString(CultureInfo.InvariantCulture));
                    p.StandardInput.Flush();
                    var line = p.StandardOutput.ReadLine()
                        ?? throw new InvalidOperationException($"a checker worker ended while checking level {n}: {LastLines(errors)}");
                    var r = FromJson(JsonNode.Parse(line)!.AsObject());
                    lock (gate) { reports.Add(r); done?.Invoke(r); }
                }
            }
            finally
            {
                p.StandardInput.Close();
                if (!p.WaitForExit(60_000)) p.Kill();
            }
        })).ToArray();
        Task.WaitAll(workers);
        return reports.OrderBy(r => levels.ToList().IndexOf(r.level)).ToList();
    }

    static string LastLines(Task<string> errors) =>
        errors.Wait(2000) ? string.Join(" / ", errors.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).TakeLast(3)) : "(no message)";

    /// <summary>This executable as a worker.</summary>
    static ProcessStartInfo WorkerStart(bool search, string? levelsFolder)
    {
        var psi = SelfLaunch.StartInfo();
        psi.RedirectStandardInput = true;
        psi.ArgumentList.Add("check-levels");
        psi.ArgumentList.Add(WorkerFlag);
        if (search) psi.ArgumentList.Add("--search");
        if (levelsFolder is not null) { psi.ArgumentList.Add("--levels"); psi.ArgumentList.Add(levelsFolder); }
        return psi;
    }

    /// <summary>A worker: a level number a line on standard input, its report a JSON line on standard output.</summary>
    static int Worker(string content, string? levelsFolder, bool search)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"tumblo-check-{Environment.ProcessId}");
        using (var checker = new LevelChecker(content, folder, levelsFolder))
            for (var line = Console.In.ReadLine(); line is not null; line = Console.In.ReadLine())
            {
                var r = checker.Check(int.Parse(line, CultureInfo.InvariantCulture), search);
                Console.Out.WriteLine(ToJson(r).ToJsonString());
                Console.Out.Flush();
            }
        try { Directory.Delete(folder, true); } catch (IOException) { }
        return 0;
    }

    static IEnumerable<int> PresentLevels(string dir)
    {
        if (!Directory.Exists(dir)) yield break;
        foreach (var f in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
            if (int.TryParse(Path.GetFileNameWithoutExtension(f), out var n)) yield return n;
    }

    static void PrintTable(List<LevelReport> reports, bool search)
    {
        Console.WriteLine(search
            ? "level  won  stars  pieces  stable  idle-safe  seconds  single-drop wins"
            : "level  won  stars  pieces  stable  idle-safe  seconds");
        foreach (var r in reports)
        {
            if (!r.available) { Console.WriteLine($"{r.level,5}  unavailable: {r.error}"); continue; }
            var line = $"{r.level,5}  {Yes(r.won),3}  {r.stars,5}  {r.pieces,6}  {Yes(r.stable),6}  {Yes(!r.idleWon),9}  {r.seconds,7:0.0}";
            if (search && r.searchShare is double s) line += $"  {s * 100,6:0.0} %{(s > 0.10 ? " easy" : "")}";
            if (search && r.cutShare is double c) line += $"  single-cut wins {c * 100:0.0} %";
            Console.WriteLine(line);
            foreach (var u in r.unstable) Console.WriteLine($"       unstable: {u}");
            if (search && r.searchWins is { Count: > 0 } wins) Console.WriteLine($"       wins at dx: {string.Join(", ", wins.Select(Range))}");
        }
    }

    static string Yes(bool b) => b ? "yes" : "NO";

    static string Num(float x) => x.ToString("0.##", CultureInfo.InvariantCulture);
    static string Range((float from, float to) r) => r.from == r.to ? Num(r.from) : $"{Num(r.from)}..{Num(r.to)}";

    static JsonObject ToJson(LevelReport r) => new()
    {
        ["level"] = r.level,
        ["passed"] = r.Passed,
        ["available"] = r.available,
        ["error"] = r.error,
        ["idleWon"] = r.idleWon,
        ["won"] = r.won,
        ["stars"] = r.stars,
        ["pieces"] = r.pieces,
        ["stable"] = r.stable,
        ["unstable"] = new JsonArray(r.unstable.Select(u => (JsonNode?)u).ToArray()),
        ["seconds"] = Math.Round(r.seconds, 2),
        ["searchShare"] = r.searchShare is double s ? Math.Round(s, 4) : null,
        ["cutShare"] = r.cutShare is double c ? Math.Round(c, 4) : null,
        ["searchWins"] = r.searchWins is { } w ? new JsonArray(w.Select(x => (JsonNode?)new JsonArray(Math.Round(x.from, 2), Math.Round(x.to, 2))).ToArray()) : null,
    };

    static LevelReport FromJson(JsonObject o) => new(
        (int)o["level"]!, (bool)o["available"]!, (string?)o["error"], (bool)o["idleWon"]!, (bool)o["won"]!, (int)o["stars"]!,
        (int)o["pieces"]!, (bool)o["stable"]!, o["unstable"]!.AsArray().Select(u => (string)u!).ToList(), (double)o["seconds"]!,
        (double?)o["searchShare"], o["searchWins"] is JsonArray w ? w.Select(x => ((float)x![0]!, (float)x[1]!)).ToList() : null,
        (double?)o["cutShare"]);

    /// <summary>Runs the checks of one level; one store and one set of baked pictures serve every run.</summary>
    public sealed class LevelChecker : IDisposable
    {
        readonly string content;
        readonly string? levelsFolder;
        readonly PreferencesStore store;
        readonly ArtCache art = new();

        public LevelChecker(string content, string dataFolder, string? levelsFolder = null)
        {
            this.content = content;
            this.levelsFolder = levelsFolder;
            store = PreferencesStore.Open(dataFolder);
        }

        public void Dispose() => store.Dispose();

        /// <summary>Every attempt in a freshly built scene: an attempt replayed in a reused scene (home, then the level
        /// again) does not always play as the first one did, so no report may depend on what ran before it.</summary>
        LevelRun Start(int level) => LevelRun.Start(level, store, content, art, levelsFolder: levelsFolder);

        public LevelReport Check(int level, bool search)
        {
            double seconds = 0;
            List<SolutionStep> solution;
            // (a) left alone, nothing is won
            bool idleWon;
            float halfWidth;
            try
            {
                using var idle = Start(level);
                solution = idle.Map.solution;
                halfWidth = GameController.PlayFieldHalfWidth();
                idle.Wait(IdleSeconds);
                idleWon = idle.Won || idle.GlassesStanding < idle.Map.numberOfGlass;
                seconds += idle.SecondsSimulated;
            }
            catch (InvalidOperationException e)
            {
                return new LevelReport(level, false, e.Message, false, false, 0, 0, false, [], 0, null);
            }

            // (b) the solution wins
            bool won;
            int stars, pieces;
            using (var run = Start(level))
            {
                run.Play(solution);
                won = run.Won;
                stars = run.Won ? run.Stars : 0;
                pieces = run.Won ? run.PiecesUsed : 0;
                seconds += run.SecondsSimulated;
            }

            // (c) every drop nudged either way, and every wait moved either way, still wins
            var unstable = new List<string>();
            void Nudged(List<SolutionStep> steps, string what)
            {
                using var run = Start(level);
                run.Play(steps);
                seconds += run.SecondsSimulated;
                if (!run.Won) unstable.Add(what);
            }
            for (int i = 0; i < solution.Count; i++)
                foreach (var d in new[] { -Shift, Shift })
                {
                    if (solution[i].IsCut) continue;
                    var steps = solution.Select((s, k) => k == i ? s with { dx = s.dx + d } : s).ToList();
                    Nudged(steps, $"drop {i + 1} at dx {steps[i].dx.ToString("0.###", CultureInfo.InvariantCulture)}");
                    // A wait cannot go below zero; a wait already at zero has no earlier neighbour to try.
                    float wait = MathF.Max(0, solution[i].wait + d);
                    if (wait == solution[i].wait) continue;
                    steps = solution.Select((s, k) => k == i ? s with { wait = wait } : s).ToList();
                    Nudged(steps, $"drop {i + 1} after wait {wait.ToString("0.###", CultureInfo.InvariantCulture)} s");
                }

            unstable.AddRange(UnstableCuts(level, solution, ref seconds));

            double? share = null;
            List<(float from, float to)>? winning = null;
            if (search)
            {
                int wins = 0, total = 0;
                float w = halfWidth - GameController.EdgeMargin;
                for (float x = -w; x <= w + 1e-4f; x += Shift)
                {
                    using var run = Start(level);
                    run.Wait(solution.Count > 0 ? solution[0].wait : 0.5f);
                    run.Drop(x);
                    run.RunUntilDecided(SearchSeconds);
                    seconds += run.SecondsSimulated;
                    total++;
                    if (!run.Won) continue;
                    wins++;
                    // neighbouring winning drops make one range
                    if (winning is { Count: > 0 } && x - winning[^1].to < Shift * 1.5f) winning[^1] = (winning[^1].from, x);
                    else (winning ??= []).Add((x, x));
                }
                share = total == 0 ? 0 : (double)wins / total;
                winning ??= [];
            }
            double? cutShare = search && solution.Any(st => st.IsCut) ? SingleCutShare(level, solution[0].wait, ref seconds) : null;
            return new LevelReport(level, true, null, idleWon, won, stars, pieces, unstable.Count == 0, unstable, seconds, share, winning, cutShare);
        }

        /// <summary>A cutting level's share of single swipes that win: straight lines across the field below the drop
        /// strip, horizontal and vertical every 0.25 units and both diagonals every 0.5.</summary>
        double SingleCutShare(int level, float wait, ref double seconds)
        {
            // swipes begin and end inside the field: one pressed beyond its side is off the window and cuts nothing
            const float Top = 4.9f, Bottom = -8.5f, Side = ColliderWithScreenSize.StageHalfWidth - 0.05f;
            var lines = new List<CutLine>();
            for (float y = Bottom + 1; y <= Top - 0.1f; y += 0.25f) lines.Add(new CutLine(new(-Side, y), new(Side, y)));
            for (float x = -5f; x <= 5f + 1e-4f; x += 0.25f) lines.Add(new CutLine(new(x, Top), new(x, Bottom)));
            for (float c = -10f; c <= 10f + 1e-4f; c += 0.5f)
                foreach (var k in new[] { 1f, -1f })
                {
                    // y = k·x + c, clipped to the field below the strip
                    float x0 = Math.Max(-Side, Math.Min((Top - c) / k, (Bottom - c) / k));
                    float x1 = Math.Min(Side, Math.Max((Top - c) / k, (Bottom - c) / k));
                    if (x1 - x0 > 0.5f) lines.Add(new CutLine(new(x0, k * x0 + c), new(x1, k * x1 + c)));
                }
            int wins = 0;
            foreach (var line in lines)
            {
                using var run = Start(level);
                run.Wait(wait);
                run.Swipe(line.from, line.to);
                run.RunUntilDecided(SearchSeconds);
                seconds += run.SecondsSimulated;
                if (run.Won) wins++;
            }
            return (double)wins / lines.Count;
        }

        /// <summary>Each end of each cut moved 0.05 units along x and along y, either way (one at a time), still wins.</summary>
        List<string> UnstableCuts(int level, List<SolutionStep> solution, ref double seconds)
        {
            var unstable = new List<string>();
            var nudges = new[] { new Vector2(-Shift, 0), new Vector2(Shift, 0), new Vector2(0, -Shift), new Vector2(0, Shift) };
            for (int i = 0; i < solution.Count; i++)
            {
                if (solution[i].cut is not CutLine c) continue;
                for (int end = 0; end < 2; end++)
                    foreach (var n in nudges)
                    {
                        var moved = end == 0 ? c with { from = c.from + n } : c with { to = c.to + n };
                        var steps = solution.Select((s, k) => k == i ? s with { cut = moved } : s).ToList();
                        using var run = Start(level);
                        run.Play(steps);
                        seconds += run.SecondsSimulated;
                        if (!run.Won) unstable.Add($"cut {i + 1} with {(end == 0 ? "start" : "end")} at {P(end == 0 ? moved.from : moved.to)}");
                    }
            }
            return unstable;
        }

        static string P(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.###}, {p.Y:0.###})");
    }
}
