/*
 * Plays the cloud dialog through taps and sent commands, and checks what it shows, what is
 * uploaded and what ends up in the preferences. The tests with canned answers build a StubService;
 * SignedIn stores a token and opens the settings, so that a tap on Cloud starts the lookup, and
 * WaitForText runs frames until the answer shows. The round trip starts a child process through
 * RealService and creates an account, saves and restores over HTTP. Log.Listener is shared by the
 * whole process, so the constructor sets it and Dispose clears it around each test.
 */
using System.Diagnostics;
using System.Net;
using WebResponse = Tumblo.Engine.Web.WebResponse;
using System.Net.Sockets;
using System.Reflection;
using System.Text.Json;
using Tumblo.Game.Tests.Shell;

namespace Tumblo.Game.Tests.Services;

/// <summary>
/// The cloud save as a player uses it: signing in, the record's summary, saving and restoring, against a
/// stand-in service for the answers that matter and against the real service for a whole round trip.
/// </summary>
[Collection("Engine")]
public sealed class CloudSaveTests : IDisposable
{
    /// <summary>
    /// The listener adds under a lock, so lines logged from several threads at once cannot corrupt
    /// the list.
    /// </summary>
    readonly List<string> log = new();
    ShellGame? game;

    public CloudSaveTests() => Log.Listener = line => { lock (log) log.Add(line); };

    public void Dispose()
    {
        // Cleared before the game closes, so lines logged while closing do not reach this test's
        // list.
        Log.Listener = null;
        game?.Dispose();
    }

    /// <summary>
    /// The id comes back in the lookup path /datas/user/user-1/game/ and as userID in the uploaded
    /// record.
    /// </summary>
    const string Me = """{"id":"user-1","name":"anna"}""";

    /// <summary>
    /// The record goes in as a string, not as an object, so its quotes are escaped in the answer
    /// and a reader has to parse twice: first the envelope, then data.data.
    /// </summary>
    static string Download(string record) =>
        JsonSerializer.Serialize(new { data = new { _id = "r1", create_at = "2026-12-24T09:00:00.000Z", updated_at = "2026-12-24T09:00:00.000Z", data = record } });

    ShellGame SignedIn(StubService web)
    {
        game = new ShellGame(web: web);
        // The token has to be stored before Cloud is tapped: without one the tap leads to the name
        // and password fields, as in the wrong-password test.
        game.Send($"setpref {CloudSaveController.TokenKey} text token-of-anna-0123456789");
        game.Tap("Setting");
        game.Frames(30);
        return game;
    }

    /// <summary>Frames (with real time between them, for a real service) until the text shows.</summary>
    static void WaitForText(ShellGame g, string text, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!g.Texts.Any(t => t.Contains(text)))
        {
            // The limit is wall-clock time, not frames, and the message lists the texts on screen
            // so a failure shows what came instead.
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"'{text}' did not show; texts: {string.Join(" | ", g.Texts)}");
            g.Frames(1);
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// A 404 from the lookup is a normal answer meaning that nothing is saved yet, so the panel
    /// opens with saving offered and restoring left out.
    /// </summary>
    [Fact]
    public void NoRecordShowsNoSaveFound()
    {
        var web = StubService.Up().On(HttpMethod.Get, "/me", _ => new WebResponse(200, Me))
            .On(HttpMethod.Get, "/datas/user/", _ => new WebResponse(404, """{"error":"no save"}"""));
        var g = SignedIn(web);
        g.Tap("Cloud");
        WaitForText(g, "NO SAVE FOUND");
        Assert.Contains("NOT EXISTED", log);
        Assert.DoesNotContain("RestoreCloud", g.Controls); // nothing to restore
        Assert.Contains("SaveCloud", g.Controls);
    }

    /// <summary>
    /// Play time is the second element of dataArray with its fraction dropped, so 95.9 shows as 95
    /// and not 96. A shorter array, or none, counts as 0 minutes.
    /// </summary>
    [Theory]
    [InlineData("""{"date":"12/24/2026","userID":"user-1","totalLevel":14,"dataArray":[3, 95.9]}""", "Play time: 95 min")]
    [InlineData("""{"date":"12/24/2026","userID":"user-1","totalLevel":14,"dataArray":[3]}""", "Play time: 0 min")]
    [InlineData("""{"date":"12/24/2026","userID":"user-1","totalLevel":14}""", "Play time: 0 min")]
    public void ARecordsSummaryShowsItsDateLevelsAndPlayTime(string record, string playTime)
    {
        var web = StubService.Up().On(HttpMethod.Get, "/me", _ => new WebResponse(200, Me))
            .On(HttpMethod.Get, "/datas/user/user-1/game/", _ => new WebResponse(200, Download(record)));
        var g = SignedIn(web);
        g.Tap("Cloud");
        WaitForText(g, "Total Level: 14");
        Assert.Contains(g.Texts, t => t == $"Date: 12/24/2026\nTotal Level: 14\n{playTime}");
        Assert.Contains("RestoreCloud", g.Controls);
    }

    [Fact]
    public void AnAnswerWithAMessageIsIgnored()
    {
        var web = StubService.Up().On(HttpMethod.Get, "/me", _ => new WebResponse(200, Me))
            .On(HttpMethod.Get, "/datas/user/", _ => new WebResponse(200, """{"message":"maintenance","data":"x"}"""));
        var g = SignedIn(web);
        g.Tap("Cloud");
        // The panel is expected to stay closed, so there is no text to wait for and a fixed number
        // of frames has to do.
        g.Frames(20);
        Assert.Contains(log, l => l.StartsWith("RECEIVED data : EMPTY -1"));
        Assert.False(CloudSavingPanel.Instance!.gameObject.activeSelf);
    }

    /// <summary>
    /// Both answers have status 200, so it is the message text that decides: any other wording
    /// leaves the panel open until the saving animation ends.
    /// </summary>
    [Theory]
    [InlineData("Save data successfully!", false)]
    [InlineData("Saved, sort of", true)]
    public void OnlyTheSuccessMessageClosesThePanel(string message, bool stillOpen)
    {
        string? uploaded = null;
        var web = StubService.Up().On(HttpMethod.Get, "/me", _ => new WebResponse(200, Me))
            .On(HttpMethod.Get, "/datas/user/", _ => new WebResponse(404, "{}"))
            .On(HttpMethod.Post, "/datas", body => { uploaded = body; return new WebResponse(200, JsonSerializer.Serialize(new { message })); });
        var g = SignedIn(web);
        // Each value is looked up again in the upload: CurrentLevel 9 as totalLevel, Coin 77 as
        // dataArray[0], and StarLevel3 as totalStar[2], since the array starts at level 1.
        g.Send("setpref CurrentLevel int 9");
        g.Send("setpref StarLevel3 int 2");
        g.Send("setpref Coin int 77");
        g.Tap("Cloud");
        WaitForText(g, "NO SAVE FOUND");
        g.Tap("SaveCloud");
        g.Frames(40);
        Assert.Equal(stillOpen, CloudSavingPanel.Instance!.gameObject.activeSelf);
        if (stillOpen)
        {
            Assert.Contains(g.Texts, t => t.StartsWith("Saving"));
            g.Wait(4.2);
            Assert.Contains("NO SAVE FOUND", g.Texts); // the animation ran out and the summary came back
        }

        // Had no POST arrived, uploaded would still be null and Parse would throw, so this also
        // proves that the request was made.
        var body = JsonDocument.Parse(uploaded!).RootElement;
        Assert.Equal(["game_id", "user_id", "data"], body.EnumerateObject().Select(p => p.Name).ToArray());
        Assert.Equal(JsonValueKind.String, body.GetProperty("data").ValueKind); // JSON inside a string
        var record = JsonDocument.Parse(body.GetProperty("data").GetString()!).RootElement;
        Assert.Equal("user-1", record.GetProperty("userID").GetString());
        Assert.Equal(9, record.GetProperty("totalLevel").GetInt32());
        Assert.Equal(2, record.GetProperty("totalStar")[2].GetInt32());
        Assert.Equal(77, record.GetProperty("dataArray")[0].GetInt32());
        // Compares the names in their written order. Only the first seven are fixed; further
        // members may follow them.
        Assert.Equal(["date", "userID", "totalLevel", "totalStarNormal", "dataArray", "totalStar", "levelStats"],
            record.EnumerateObject().Select(p => p.Name).Take(7).ToArray());
    }

    /// <summary>
    /// The answers apply to the record lookup only; /me still succeeds, so each case fails after
    /// signing in. The slow case returns null in place of a response.
    /// </summary>
    public static TheoryData<string, Func<string?, WebResponse?>> Failures => new()
    {
        { "down", _ => WebResponse.Failed("connection refused") },
        { "slow", _ => null },
        { "500", _ => new WebResponse(500, "{\"error\":\"boom\"}") },
        { "garbage", _ => new WebResponse(200, "<html>not json</html>") },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void EveryFailureLeavesTheGamePlayable(string kind, Func<string?, WebResponse?> answer)
    {
        var web = StubService.Up().On(HttpMethod.Get, "/me", _ => new WebResponse(200, Me)).On(HttpMethod.Get, "/datas/", answer);
        var g = SignedIn(web);
        g.Tap("Cloud");
        g.Frames(30);
        // The walk from here back out of the settings and into level 1 shows that the failed
        // lookup left no dialog blocking the way.
        Assert.Equal("setting", g.Screen);
        g.Send("back");
        g.Frames(30);
        g.Tap("CloseSetting");
        g.Frames(30);
        g.Send("level 1");
        g.Frames(30);
        Assert.Equal("game", g.Screen);
        Assert.True(kind.Length > 0);
    }

    [Fact]
    public void AWrongPasswordSaysSoAndKeepsNothing()
    {
        var web = StubService.Up().On(HttpMethod.Post, "/sessions", _ => new WebResponse(401, """{"error":"wrong name or password"}"""));
        // Starts without SignedIn, because a stored token would skip the form this test fills in.
        game = new ShellGame(web: web);
        var g = game;
        g.Tap("Setting");
        g.Frames(30);
        g.Tap("Cloud");
        g.Frames(30);
        g.Tap("NameField");
        g.Send("type anna");
        g.Tap("PasswordField");
        g.Send("type not the one");
        g.Tap("SignIn");
        g.Frames(20);
        Assert.Contains("Wrong name or password.", g.Texts);
        // The shell reports the type "missing" for a key that is not stored, so the refused
        // sign-in left no token behind.
        Assert.Equal("missing", g.Send($"pref {CloudSaveController.TokenKey}").GetProperty("type").GetString());
        g.Send("back"); // gives up
        g.Frames(10);
        Assert.Contains("User cancelled login", log);
        Assert.DoesNotContain(log, l => l.Contains("not the one"));
    }

    [Fact]
    public void ARoundTripAgainstTheRealService()
    {
        using var server = RealService.Start();
        game = new ShellGame(web: new HttpTransport());
        var g = game;
        // The address is known only once the service runs, so it is set on the engine before the
        // cloud dialog is opened. With three dollar signs only triple braces interpolate, which
        // leaves the JSON's own braces alone.
        g.Engine.SetService(Tumblo.Engine.Storage.Settings.FromJson($$$"""{"online": {"service": "{{{server.Address}}}"}}"""));

        g.Tap("Setting");
        g.Frames(30);
        g.Tap("Cloud");
        g.Frames(30);
        g.Tap("NameField");
        g.Send("type anna");
        g.Tap("PasswordField");
        g.Send("type correct horse battery");
        // The service starts on an empty data folder, so the account has to be created first and
        // has no save yet.
        g.Tap("CreateAccount");
        WaitForText(g, "NO SAVE FOUND");
        var token = g.Send($"pref {CloudSaveController.TokenKey}").GetProperty("value").GetString()!;
        Assert.True(token.Length > 20);

        g.Send("setpref CurrentLevel int 5");
        g.Send("setpref StarLevel1 int 3");
        g.Send("setpref Coin int 77");
        g.Tap("SaveCloud");
        var clock = Stopwatch.StartNew();
        // The closing panel is the sign of success here. The loop also ends after ten seconds, and
        // the assertion below tells the two apart.
        while (CloudSavingPanel.Instance!.gameObject.activeSelf && clock.Elapsed < TimeSpan.FromSeconds(10)) { g.Frames(1); Thread.Sleep(5); }
        Assert.False(CloudSavingPanel.Instance.gameObject.activeSelf); // "Save data successfully!" closed it

        // progress changes here; the cloud keeps the saved one
        g.Send("setpref Coin int 1");
        // Coin 1 and level 0 differ from the saved 77 and 5, so the values checked after restoring
        // can only have come from the cloud.
        g.Send("setpref CurrentLevel int 0");
        g.Tap("Cloud");
        WaitForText(g, "Total Level: 5");
        g.Tap("RestoreCloud");
        g.Frames(20);
        Assert.Contains("RestoreYes", g.Controls);
        g.Tap("RestoreYes");
        g.Frames(30);
        Assert.Equal(77, g.PrefInt("Coin"));
        Assert.Equal(5, g.PrefInt("CurrentLevel"));
        Assert.Equal(3, g.PrefInt("StarLevel1"));
        Assert.Equal("home", g.Screen);
        // Restoring writes exactly one backup of the progress it replaces, which is why the file
        // holds Coin 1 and not 77.
        var backup = Directory.GetFiles(g.Boot.DataFolderPath, "progress-backup-*.json").Single();
        Assert.Equal(1, JsonDocument.Parse(File.ReadAllText(backup)).RootElement.GetProperty("Coin").GetProperty("value").GetInt32());

        Assert.DoesNotContain(log, l => l.Contains("correct horse battery"));
        Assert.DoesNotContain(g.Boot.Store.Keys(), k => g.Boot.Store.GetString(k, "").Contains("correct horse battery"));
    }

    /// <summary>The built service as a child process on a free port, with a fresh data folder.</summary>
    sealed class RealService : IDisposable
    {
        readonly Process process;
        readonly string dir;
        public string Address { get; }

        RealService(Process p, string dir, string address) { process = p; this.dir = dir; Address = address; }

        public static RealService Start()
        {
            var path = typeof(CloudSaveTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "ServerPath").Value!;
            Assert.True(File.Exists(path), "service not built at " + path);
            int port;
            // Port 0 lets the system pick a free port. The listener is closed at the end of the
            // block, because the service could not bind the port while it is held.
            using (var l = new TcpListener(IPAddress.Loopback, 0)) { l.Start(); port = ((IPEndPoint)l.LocalEndpoint).Port; }
            var dir = Directory.CreateTempSubdirectory("tumblo-cloud-test").FullName;
            var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { path, "--urls", $"http://127.0.0.1:{port}", "--data-dir", dir }) info.ArgumentList.Add(a);
            var p = Process.Start(info)!;
            // The output is read and dropped: a redirected pipe that nobody reads fills up and
            // would block the child process.
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var service = new RealService(p, dir, $"http://127.0.0.1:{port}");
            using var probe = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(30))
            {
                // A refused connection or a probe running into its one-second timeout means the
                // service is not up yet, so both lead to another try.
                try { if (probe.GetAsync(service.Address + "/health").GetAwaiter().GetResult().IsSuccessStatusCode) return service; }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
                Thread.Sleep(50);
            }
            // The service object exists before the polling begins, so a start that times out can
            // still end the process and remove its folder.
            service.Dispose();
            throw new InvalidOperationException("the service did not start");
        }

        public void Dispose()
        {
            // Waits for the exit before the folder is deleted, since a running process may still
            // hold files in it.
            try { if (!process.HasExited) process.Kill(); process.WaitForExit(); } catch (InvalidOperationException) { }
            process.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
