/*
 * Starts the shell game on a StubService, runs a few frames so that its coroutines can send
 * requests and take the answers, and then reads the preferences, the log and the game's
 * singletons. Start has to come before MasterControl, Controller or VersionUpdate are used, since
 * the tests reach them through their Instance members. VersionUpdate.InstalledVersion and
 * Analytics.Enabled are static as well, so a test that changes one sets it back before it ends.
 */
using System.Text.Json;
using Tumblo.Game.Tests.Shell;

namespace Tumblo.Game.Tests.Services;

/// <summary>
/// The game's online side against a stand-in service: remote settings, the interstitial gate, the version
/// notice, the connectivity probe, the time sources and the analytics queue.
/// </summary>
[Collection("Engine")]
public sealed class OnlineServicesTests : IDisposable
{
    /// <summary>
    /// Filled through the static listener under a lock; a new list for each test keeps the order
    /// checks free of earlier lines.
    /// </summary>
    readonly List<string> log = new();
    ShellGame? game;

    public OnlineServicesTests() => Log.Listener = line => { lock (log) log.Add(line); };

    public void Dispose()
    {
        Log.Listener = null;
        game?.Dispose();
    }

    ShellGame Start(StubService web)
    {
        game = new ShellGame(web: web);
        return game;
    }

    static StubService Config(string json) => StubService.Up().On(HttpMethod.Get, "/config/", _ => new WebResponse(200, json));

    /// <summary>
    /// Numbers may arrive as text or as JSON numbers: "45" and 1 are both accepted for whole-number
    /// settings. An empty value is skipped, which leaves the preference missing.
    /// </summary>
    [Fact]
    public void FetchedSettingsAreStoredInOrderAndUsedInTheSameLaunch()
    {
        var g = Start(Config("""{"AdSetting_time_reward": "45", "AdSetting_play": "3,3,3,3", "AdSetting_level": "", "level_show_rate": "10,30", "update_everyweek": 1}"""));
        g.Frames(5);
        Assert.Equal(45, g.PrefInt("AdSetting_time_reward"));
        Assert.Equal("3,3,3,3", g.Send("pref AdSetting_play").GetProperty("value").GetString());
        Assert.Equal("missing", g.Send("pref AdSetting_level").GetProperty("type").GetString()); // empty: not stored
        // the rule already counts 3 starts as enough (the default asks for 5)
        g.Send("setpref CurrentLevel int 6");
        g.Send("setpref TimeToShowAds text 2000-01-01 00:00:00");
        Controller.Instance.CountGame = 3;
        Assert.True(Controller.Instance.isAllowShowInter());
        Assert.Equal("10,30", g.Send("pref level_show_rate").GetProperty("value").GetString());
        // Takes the part before the first colon of each settings line. All seven names are logged
        // in a fixed order, even AdSetting_time_normal and version, which this answer does not
        // contain.
        var order = log.Where(l => l.Contains(": ") && (l.StartsWith("AdSetting") || l.StartsWith("level_show") || l.StartsWith("update_") || l.StartsWith("version"))).Select(l => l[..l.IndexOf(':')]).ToList();
        Assert.Equal(["AdSetting_time_reward", "AdSetting_time_normal", "AdSetting_play", "AdSetting_level", "level_show_rate", "update_everyweek", "version"], order);
        Assert.True(RemoteConfigManager.HasFetched);
    }

    /// <summary>
    /// Settings are applied one after another, and "yes" is no whole number for update_everyweek.
    /// AdSetting_time_normal comes earlier and stays stored, while version comes later and is not
    /// applied.
    /// </summary>
    [Fact]
    public void AnIntThatDoesNotParseEndsTheApplyingThere()
    {
        var g = Start(Config("""{"AdSetting_time_reward": "30", "AdSetting_time_normal": "1,2,3,4", "update_everyweek": "yes", "version": "9.9.9"}"""));
        g.Frames(5);
        Assert.Equal("1,2,3,4", g.Send("pref AdSetting_time_normal").GetProperty("value").GetString());
        Assert.Equal("missing", g.Send("pref update_everyweek").GetProperty("type").GetString());
        Assert.NotEqual("9.9.9", VersionUpdate.Instance!.tmpVersion); // never reached
        Assert.Contains(log, l => l.StartsWith("Error: remote settings"));
    }

    /// <summary>
    /// Code 500 is an answer with an error status; 0 selects a request that failed without any HTTP
    /// answer.
    /// </summary>
    [Theory]
    [InlineData(500)]
    [InlineData(0)]
    public void AFailedFetchKeepsEarlierValuesAndAllowsNoInterstitial(int code)
    {
        var g = Start(StubService.Up().On(HttpMethod.Get, "/config/", _ => code == 0 ? WebResponse.Failed("down") : new WebResponse(code, "oops")));
        g.Send("setpref AdSetting_play text 2,2,2,2");
        g.Frames(5);
        Assert.Contains("FAIL TO LOAD", log);
        Assert.Equal("2,2,2,2", g.Send("pref AdSetting_play").GetProperty("value").GetString());
        // Level 40 and 99 games are well above the level 6 and 3 games that are enough after a
        // successful fetch, and the answer is still no.
        g.Send("setpref CurrentLevel int 40");
        Controller.Instance.CountGame = 99;
        Assert.False(Controller.Instance.isAllowShowInter());
        Assert.Equal("screen", g.State().GetProperty("screen").ValueKind == JsonValueKind.String ? "screen" : ""); // the game goes on
    }

    [Theory]
    [InlineData("1.0.3", "1.0.2", 0, true, false)]
    [InlineData("1.0.2", "1.0.2", 1, false, true)]
    [InlineData("1.0.2", "1.0.2", 0, false, false)]
    [InlineData("1.0", "1.0.1", 1, false, true)]
    [InlineData("2.0.0.1", "2.0.0", 0, true, false)]
    public void TheVersionNoticeFollowsTheRemoteVersion(string remote, string installed, int weekly, bool newShown, bool updateShown)
    {
        var g = Start(StubService.Up());
        // The installed version is static, so it is kept here and put back in the finally block
        // even when an assertion fails.
        var before = VersionUpdate.InstalledVersion;
        try
        {
            VersionUpdate.InstalledVersion = installed;
            g.Send($"setpref update_everyweek int {weekly}");
            var v = VersionUpdate.Instance!;
            v.UpdateVersion(remote);
            Assert.Equal(newShown, v.newVersionText!.activeSelf);
            Assert.Equal(updateShown, v.updateText!.activeSelf);
            // Text that is no version must neither throw nor touch the notices already shown.
            v.UpdateVersion("not.a.version");
            Assert.Equal(newShown, v.newVersionText!.activeSelf); // unchanged
        }
        finally { VersionUpdate.InstalledVersion = before; }
    }

    [Fact]
    public void RegainingTheFocusEvaluatesTheLastVersionAgain()
    {
        var g = Start(StubService.Up());
        var v = VersionUpdate.Instance!;
        v.UpdateVersion(VersionUpdate.InstalledVersion); // current: no notice while the weekly reminder is off
        Assert.False(v.updateText!.activeSelf);
        // Changing the preference does not redraw the notice, and neither does losing the focus.
        // Regaining it does, using the version passed to the last UpdateVersion call.
        g.Send("setpref update_everyweek int 1");
        var focus = WindowFocus.Of(g.Engine);
        focus.Set(false);
        Assert.False(v.updateText.activeSelf);
        focus.Set(true);
        Assert.True(v.updateText.activeSelf);
        Assert.False(v.newVersionText!.activeSelf);
    }

    [Fact]
    public void AnEmptyVersionDoesNotReachTheNotice()
    {
        var g = Start(Config("""{"version": ""}"""));
        g.Frames(5);
        // Before a remote version arrives tmpVersion equals the installed one, so equality here
        // means the empty text was not passed on.
        Assert.Equal(VersionUpdate.InstalledVersion, VersionUpdate.Instance!.tmpVersion);
    }

    [Fact]
    public void WithNoNetworkTheProbeAnswersFalseAfterFourRequests()
    {
        var web = new StubService(); // nothing answers
        var g = Start(web);
        g.Frames(10);
        Assert.False(MasterControl.Instance.isConnected);
        // Counts both addresses the probe may ask, as its four attempts are spread over them. Each
        // failed attempt logs its number with a 0.
        Assert.Equal(4, web.Asked.Count(a => a.url.Contains("/health") || a.url.Contains("/time/s1")));
        Assert.Equal(["1: 0", "2 : 0", "3 : 0", "4 : 0"], log.Where(l => l.EndsWith(": 0")).ToList());
    }

    [Fact]
    public void TheProbeStopsAtTheFirstAnswer()
    {
        var web = StubService.Up();
        var g = Start(web);
        g.Frames(10);
        Assert.True(MasterControl.Instance.isConnected);
        Assert.Equal(1, web.Count("/health"));
    }

    /// <summary>
    /// The date is found by position, not by name: m0 to m8 fill nine places and utc is the tenth.
    /// Seconds are dropped, so 09:21:44.123 becomes 09:21.
    /// </summary>
    [Theory]
    [InlineData("2020-02-29T23:59Z", 2020, 2, 29, 23, 59)]
    [InlineData("2019-08-01T09:21:44.123Z", 2019, 8, 1, 9, 21)]
    public void SourceAsTenthMemberGivesTheDate(string stamp, int y, int mo, int d, int h, int mi)
    {
        var a = StubService.Up().On(HttpMethod.Get, "/time/s2", _ => new WebResponse(200,
            $$"""{"m0":0,"m1":1,"m2":2,"m3":3,"m4":4,"m5":5,"m6":6,"m7":7,"m8":8,"utc":"{{stamp}}"}"""));
        var got = ReadTime(a);
        Assert.Equal(new DateTime(y, mo, d, h, mi, 0), got);
        // The connectivity probe is satisfied by /health here, so the one /time/ request belongs
        // to GetRealTime.
        Assert.Equal(1, a.Asked.Count(x => x.url.Contains("/time/")));
    }

    /// <summary>
    /// An empty object counts as an answer and gives the default date, which ends the search. An
    /// object with unusable content is different: it makes the next source be asked.
    /// </summary>
    [Fact]
    public void ASilentSourceAGivesTheZeroDateWithoutAskingTheOthers()
    {
        var web = StubService.Up().On(HttpMethod.Get, "/time/s2", _ => new WebResponse(200, "{}"));
        Assert.Equal(default(DateTime), ReadTime(web));
        Assert.Equal(0, web.Asked.Count(x => x.url.Contains("/time/s1") || x.url.Contains("/time/s3")));
    }

    /// <summary>
    /// The order is s2, s1, s3. The last one delivers the date as separate text fields, which are
    /// put together to 2020-02-29 23:59.
    /// </summary>
    [Fact]
    public void UnreadableSourcesFallThroughToSourceC()
    {
        var web = StubService.Up()
            .On(HttpMethod.Get, "/time/s2", _ => new WebResponse(200, """{"no":"date here"}"""))
            .On(HttpMethod.Get, "/time/s1", _ => new WebResponse(200, """{"a":1,"b":"garbage"}"""))
            .On(HttpMethod.Get, "/time/s3", _ => new WebResponse(200, """{"status":"ok","tz":"UTC","day":"29","month":"2","weekday":"6","year":"2020","hour":"23","minute":"59"}"""));
        Assert.Equal(new DateTime(2020, 2, 29, 23, 59, 0), ReadTime(web));
        Assert.Contains("ERROR server 1", log);
        Assert.Contains("ERROR server 2", log);
    }

    DateTime? ReadTime(StubService web)
    {
        var g = Start(web);
        DateTime? got = null;
        // The coroutine advances only while frames run. A null result means the callback never
        // came, which differs from the default date.
        MasterControl.Instance.StartCoroutine(MasterControl.Instance.GetRealTime(t => got = t));
        g.Frames(10);
        return got;
    }

    [Fact]
    public void EventsWaitInTheStoreAndLeaveItOnlyOnceAccepted()
    {
        var web = new StubService();
        var g = Start(web); // offline
        Analytics.LogLevel(7);
        Analytics.LogLevel(123);
        var queued = Analytics.Queued().Select(e => e!["name"]!.GetValue<string>()).ToList();
        // Each level queues three events, and the number is padded differently in each: level 7
        // gives level_007, LevelAchieved_7 and the parameter 0007.
        Assert.Equal(["level_007", "LEVEL_ACHIEVED", "LevelAchieved_7", "level_123", "LEVEL_ACHIEVED", "LevelAchieved_123"], queued);
        Assert.Equal("0007", Analytics.Queued()[1]!["params"]!["level_name"]!.GetValue<string>());
        Assert.Equal("0123", Analytics.Queued()[4]!["params"]!["level_name"]!.GetValue<string>());

        var sender = MasterControl.Instance.GetComponent<AnalyticsSender>()!;
        sender.StartCoroutine(sender.SendOnce(Tumblo.Game.services.online.OnlineSettings.Current));
        g.Frames(3);
        Assert.Equal(6, Analytics.Queued().Count); // the service is down: nothing is lost

        string? sent = null;
        // Adding the route to the stub already in use brings the service up for the running game,
        // so the same six events can be sent again.
        web.On(HttpMethod.Post, "/analytics", body => { sent = body; return new WebResponse(202, """{"accepted":6,"stored":6}"""); });
        sender.StartCoroutine(sender.SendOnce(Tumblo.Game.services.online.OnlineSettings.Current));
        g.Frames(3);
        Assert.Empty(Analytics.Queued());
        var batch = JsonDocument.Parse(sent!).RootElement;
        Assert.Equal(PlayerPrefs.GetString(Analytics.InstallKey, ""), batch.GetProperty("install_id").GetString());
        Assert.Equal(6, batch.GetProperty("events").GetArrayLength());
    }

    [Fact]
    public void SwitchedOffNothingIsKept()
    {
        Start(new StubService());
        Analytics.LogEvent("shop_ball_3");
        Assert.Single(Analytics.Queued());
        // Switching off also empties what was already queued, so switching on again below starts
        // with a single new event.
        Analytics.Enabled = false;
        Assert.Empty(Analytics.Queued());
        Analytics.LogEvent("shop_ball_4");
        Assert.Empty(Analytics.Queued());
        Assert.Contains("LOG shop_ball_4", log); // still logged
        Analytics.Enabled = true;
        Analytics.LogEvent("shop_ball_5");
        Assert.Single(Analytics.Queued());
    }
}
