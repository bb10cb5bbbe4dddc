/*
 * Tests the service over HTTP, with the same tests inherited by one class per store. A derived
 * class supplies only StartAsync, which builds a host either with a null connection string or on a
 * new PostgreSQL database. xUnit creates an instance for each test, so InitializeAsync gives each
 * one its own Host and Http, and DisposeAsync drops them. Tests that need other settings start
 * further hosts through StartAsync, and tests about time set Host.Clock instead of waiting.
 */
using System.Text.Json;

namespace Tumblo.Server.Tests;

/// <summary>
/// What the service promises its clients, run against each store: accounts and tokens, the cloud-save paths,
/// who may touch whose record, limits, bad requests, remote settings, time sources and analytics.
/// </summary>
public abstract class ServiceContractTests : IAsyncLifetime
{
    protected ServiceHost Host = null!;
    protected HttpClient Http = null!;
    /// <summary>
    /// Used in the save and config paths; the round trip also expects it back as the record's
    /// package_name, so the uploads have to carry the same value.
    /// </summary>
    const string Game = "com.tumblo.game";

    /// <summary>
    /// Extra holds configuration values by key, with a colon between section and name. Each call
    /// must return a separate host with an empty store, because some tests run a second one beside
    /// Host and sign up or count from zero on it.
    /// </summary>
    protected abstract Task<ServiceHost> StartAsync(Dictionary<string, string?>? extra = null);

    public async Task InitializeAsync()
    {
        Host = await StartAsync();
        Http = Host.CreateClient();
    }

    public Task DisposeAsync()
    {
        Http.Dispose();
        Host.Dispose();
        return Task.CompletedTask;
    }

    [Fact]
    public async Task AccountsSignInAndMe()
    {
        var (status, created) = await Http.Send(HttpMethod.Post, "/accounts", new { name = "Anna", password = "correct horse" });
        Assert.Equal(201, status);
        Assert.Equal("Anna", created.GetProperty("name").GetString());
        var id = created.GetProperty("id").GetString()!;

        // "Anna" is taken, and "anna" with a different password still gets 409: names are unique
        // regardless of case.
        Assert.Equal(409, (await Http.Send(HttpMethod.Post, "/accounts", new { name = "anna", password = "another one" })).status);

        var (signIn, session) = await Http.Send(HttpMethod.Post, "/sessions", new { name = "Anna", password = "correct horse" });
        Assert.Equal(200, signIn);
        var token = session.GetProperty("token").GetString()!;
        // Expiry is compared with the host's clock, not the machine's, because tests move the
        // former.
        Assert.True(DateTimeOffset.Parse(session.GetProperty("expires").GetString()!) > Host.Clock.Now);

        var (meStatus, me) = await Http.Send(HttpMethod.Get, "/me", token: token);
        Assert.Equal(200, meStatus);
        Assert.Equal(id, me.GetProperty("id").GetString());
        Assert.Equal("Anna", me.GetProperty("name").GetString());

        // A wrong password and an unknown name both answer 401, so the status does not tell a
        // caller which names exist.
        Assert.Equal(401, (await Http.Send(HttpMethod.Post, "/sessions", new { name = "Anna", password = "wrong horse" })).status);
        Assert.Equal(401, (await Http.Send(HttpMethod.Post, "/sessions", new { name = "Nobody", password = "correct horse" })).status);
        Assert.Equal(401, (await Http.Send(HttpMethod.Get, "/me")).status);
        // Replacing the last two characters keeps the token's length, so this checks that a near
        // miss is refused and not just a malformed token.
        Assert.Equal(401, (await Http.Send(HttpMethod.Get, "/me", token: token[..^2] + "xx")).status);
    }

    /// <summary>
    /// Each body has one fault, and says is a fragment that the error text must contain: the JSON
    /// path for a bad member, a general phrase for a body that is not an object. The name "ab" is
    /// refused while "bob" is long enough, so the third case fails on its password alone.
    /// </summary>
    [Theory]
    [InlineData("""{"name": "ab", "password": "long enough"}""", 400, "$.name")]
    [InlineData("""{"name": "has space", "password": "long enough"}""", 400, "$.name")]
    [InlineData("""{"name": "bob", "password": "short"}""", 400, "$.password")]
    [InlineData("""{"name": 7, "password": "long enough"}""", 400, "$.name: expected a text")]
    [InlineData("""{"password": "long enough"}""", 400, "$.name: missing")]
    [InlineData("""{"name": "bob", "password": """, 400, "malformed JSON")]
    [InlineData("""["bob"]""", 400, "JSON object")]
    [InlineData("", 400, "JSON object body")]
    public async Task BadAccountRequestsSayWhatIsWrong(string raw, int status, string says)
    {
        var (code, body) = await Http.Send(HttpMethod.Post, "/accounts", raw: raw);
        Assert.Equal(status, code);
        Assert.Contains(says, body.GetProperty("error").GetString());
    }

    [Fact]
    public async Task TokensExpire()
    {
        var (_, token) = await Http.SignUp("clock");
        Assert.Equal(200, (await Http.Send(HttpMethod.Get, "/me", token: token)).status);
        // The clock goes to one minute short of seven days, where the token still works, then two
        // minutes on to seven days and one minute, where it does not. This pins the lifetime to
        // within a minute of seven days.
        Host.Clock.Now += TimeSpan.FromDays(7) - TimeSpan.FromMinutes(1);
        Assert.Equal(200, (await Http.Send(HttpMethod.Get, "/me", token: token)).status);
        Host.Clock.Now += TimeSpan.FromMinutes(2);
        Assert.Equal(401, (await Http.Send(HttpMethod.Get, "/me", token: token)).status);
    }

    [Fact]
    public async Task SaveRoundTripOnTheGamesPaths()
    {
        var (id, token) = await Http.SignUp("saver");
        var path = $"/datas/user/{id}/game/{Game}";
        Assert.Equal(404, (await Http.Send(HttpMethod.Get, path, token: token)).status);

        // This text is later compared as a whole string, so a service that parsed the record and
        // wrote it out again with other spacing or number forms would fail.
        var record = JsonSerializer.Serialize(new { date = "24/12/2026", userID = id, totalLevel = 14, dataArray = new object[] { 0, 42.7 } });
        var (posted, answer) = await Http.Send(HttpMethod.Post, "/datas", Speak.Upload(id, record), token);
        Assert.Equal(200, posted);
        Assert.Equal("Save data successfully!", answer.GetProperty("message").GetString());

        var (got, body) = await Http.Send(HttpMethod.Get, path, token: token);
        Assert.Equal(200, got);
        Assert.False(body.TryGetProperty("message", out _)); // a "message" would make the game ignore the answer
        var download = body.GetProperty("data");
        Assert.Equal(JsonValueKind.Object, download.ValueKind);
        Assert.Equal(record, download.GetProperty("data").GetString()); // the uploaded text, as a string
        foreach (var member in new[] { "_id", "create_at", "updated_at" }) Assert.Equal(JsonValueKind.String, download.GetProperty(member).ValueKind);
        Assert.Equal(Game, download.GetProperty("game").GetProperty("package_name").GetString());
        var firstId = download.GetProperty("_id").GetString();

        // The hour makes the two timestamps differ. A second upload replaces the text and changes
        // updated_at, but _id and create_at stay those of the first.
        Host.Clock.Now += TimeSpan.FromHours(1);
        var second = record.Replace("14", "15");
        Assert.Equal(200, (await Http.Send(HttpMethod.Post, "/datas", Speak.Upload(id, second), token)).status);
        var again = (await Http.Send(HttpMethod.Get, path, token: token)).body.GetProperty("data");
        Assert.Equal(second, again.GetProperty("data").GetString());
        Assert.Equal(firstId, again.GetProperty("_id").GetString());
        Assert.Equal(download.GetProperty("create_at").GetString(), again.GetProperty("create_at").GetString());
        Assert.NotEqual(download.GetProperty("updated_at").GetString(), again.GetProperty("updated_at").GetString());
    }

    [Fact]
    public async Task NobodyTouchesAnotherPlayersRecord()
    {
        var (anna, annaToken) = await Http.SignUp("anna");
        var (bob, bobToken) = await Http.SignUp("bob");
        var record = """{"date":"1","userID":"x"}""";
        Assert.Equal(200, (await Http.Send(HttpMethod.Post, "/datas", Speak.Upload(anna, record), annaToken)).status);

        // A valid token for the wrong player gives 403 and no token gives 401, for reading and for
        // writing alike.
        Assert.Equal(403, (await Http.Send(HttpMethod.Get, $"/datas/user/{anna}/game/{Game}", token: bobToken)).status);
        Assert.Equal(403, (await Http.Send(HttpMethod.Post, "/datas", Speak.Upload(anna, """{"evil":true}"""), bobToken)).status);
        Assert.Equal(401, (await Http.Send(HttpMethod.Get, $"/datas/user/{anna}/game/{Game}")).status);
        Assert.Equal(401, (await Http.Send(HttpMethod.Post, "/datas", Speak.Upload(anna, """{"evil":true}"""))).status);
        // Bob still has no record of his own, so his refused upload was not stored under his id
        // instead.
        Assert.Equal(404, (await Http.Send(HttpMethod.Get, $"/datas/user/{bob}/game/{Game}", token: bobToken)).status);

        var kept = (await Http.Send(HttpMethod.Get, $"/datas/user/{anna}/game/{Game}", token: annaToken)).body;
        Assert.Equal(record, kept.GetProperty("data").GetProperty("data").GetString());
    }

    [Theory]
    [InlineData("not json at all", 400)]
    [InlineData("[1, 2]", 400)]
    public async Task AnUploadMustCarryARecord(string data, int status)
    {
        var (id, token) = await Http.SignUp("carrier");
        Assert.Equal(status, (await Http.Send(HttpMethod.Post, "/datas", Speak.Upload(id, data), token)).status);
        // Here data is a JSON object instead of a string containing one, so the body is written by
        // hand. With three dollar signs, single braces are literal and only triple braces insert a
        // value.
        var (code, body) = await Http.Send(HttpMethod.Post, "/datas", raw: $$$"""{"game_id": "{{{Game}}}", "user_id": "{{{id}}}", "data": {"a": 1}}""", token: token);
        Assert.Equal(400, code);
        Assert.Contains("$.data", body.GetProperty("error").GetString());
    }

    [Fact]
    public async Task ASaveRecordHasASaneMaximum()
    {
        var (id, token) = await Http.SignUp("big");
        // The object adds 10 characters around the padding: 71,690 characters are refused and
        // 61,450 accepted, so the limit on the record lies between the two.
        var huge = JsonSerializer.Serialize(new { pad = new string('x', 70 * 1024) });
        Assert.Equal(413, (await Http.Send(HttpMethod.Post, "/datas", Speak.Upload(id, huge), token)).status);
        var fits = JsonSerializer.Serialize(new { pad = new string('x', 60 * 1024) });
        Assert.Equal(200, (await Http.Send(HttpMethod.Post, "/datas", Speak.Upload(id, fits), token)).status);
    }

    [Fact]
    public async Task TooManyRequestsAnswer429()
    {
        // Both limits are set on one host but counted apart: sign-ins by name, other requests by
        // account.
        using var strict = await StartAsync(new() { ["Limits:PerAccountPerMinute"] = "5", ["Limits:SignInsPerNamePerMinute"] = "3" });
        using var http = strict.CreateClient();
        var (_, token) = await http.SignUp("busy"); // one sign-in used
        var codes = new List<int>();
        for (int i = 0; i < 7; i++) codes.Add((await http.Send(HttpMethod.Get, "/me", token: token)).status);
        // Five requests pass and the sixth is refused, so signing up took nothing from the
        // account's five.
        Assert.Equal([200, 200, 200, 200, 200, 429, 429], codes);

        var signIns = new List<int>();
        // Signing up used one of the three sign-ins for this name. Two wrong guesses are therefore
        // still checked and get 401, and the third gets 429 without its password deciding the
        // answer.
        for (int i = 0; i < 3; i++) signIns.Add((await http.Send(HttpMethod.Post, "/sessions", new { name = "busy", password = "guess" + i })).status);
        Assert.Equal([401, 401, 429], signIns); // guessing slows down even with the right answer at the end

        // A new host starts its address count at zero. No token is sent, so this limit covers
        // anonymous requests, /health included.
        using var perAddress = await StartAsync(new() { ["Limits:PerAddressPerMinute"] = "3" });
        using var http2 = perAddress.CreateClient();
        var health = new List<int>();
        for (int i = 0; i < 4; i++) health.Add((await http2.Send(HttpMethod.Get, "/health")).status);
        Assert.Equal([200, 200, 200, 429], health);
    }

    [Fact]
    public async Task NoPasswordOrTokenReachesTheLog()
    {
        // Walks through a sign-up, a failed sign-in, a malformed upload and a read, so that error
        // paths as well as successful ones have had the chance to log before the lines are
        // searched.
        var (id, token) = await Http.SignUp("quiet", "my secret phrase");
        await Http.Send(HttpMethod.Post, "/sessions", new { name = "quiet", password = "my wrong phrase" });
        await Http.Send(HttpMethod.Post, "/datas", raw: "{ broken", token: token);
        await Http.Send(HttpMethod.Get, $"/datas/user/{id}/game/{Game}", token: token);
        var all = string.Join("\n", Host.Logs.Lines);
        Assert.DoesNotContain("my secret phrase", all);
        Assert.DoesNotContain("my wrong phrase", all);
        Assert.DoesNotContain(token, all);
    }

    [Fact]
    public async Task RemoteSettingsAreTheOperatorsToSet()
    {
        // Reading settings needs no token, and a game without any gets 200 with an empty object,
        // not 404.
        var (status, empty) = await Http.Send(HttpMethod.Get, "/config/" + Game);
        Assert.Equal(200, status);
        Assert.Empty(empty.EnumerateObject());
        Assert.Equal(404, (await Http.Send(HttpMethod.Put, "/operator/config/" + Game, new { version = "1.0.3" })).status); // no key set: off

        using var op = await StartAsync(new() { ["Operator:Key"] = "operator-key-for-tests" });
        using var http = op.CreateClient();
        // With a key configured, a wrong key gives 403, and so does a player's valid token: being
        // signed in grants nothing here.
        Assert.Equal(403, (await http.Send(HttpMethod.Put, "/operator/config/" + Game, new { version = "1.0.3" }, token: "not-the-key-at-all")).status);
        var (_, playerToken) = await http.SignUp("player");
        Assert.Equal(403, (await http.Send(HttpMethod.Put, "/operator/config/" + Game, new { version = "1.0.3" }, token: playerToken)).status);
        // Values come back as text whatever type was sent: the number 1 is returned as "1".
        var (set, values) = await http.Send(HttpMethod.Put, "/operator/config/" + Game,
            new Dictionary<string, object> { ["AdSetting_play"] = "3,3,3,3", ["update_everyweek"] = 1, ["version"] = "1.0.3" }, token: "operator-key-for-tests");
        Assert.Equal(200, set);
        Assert.Equal("3,3,3,3", values.GetProperty("AdSetting_play").GetString());
        Assert.Equal("1", values.GetProperty("update_everyweek").GetString());
        Assert.Equal("1.0.3", (await http.Send(HttpMethod.Get, "/config/" + Game)).body.GetProperty("version").GetString());

        // "3,3,3,3" was accepted above, while two numbers are refused with the setting's name in
        // the error. A name the service does not know, such as secret, is refused too.
        var (bad, why) = await http.Send(HttpMethod.Put, "/operator/config/" + Game, new { AdSetting_play = "3,3" }, token: "operator-key-for-tests");
        Assert.Equal(400, bad);
        Assert.Contains("AdSetting_play", why.GetProperty("error").GetString());
        Assert.Equal(400, (await http.Send(HttpMethod.Put, "/operator/config/" + Game, new { secret = "x" }, token: "operator-key-for-tests")).status);
    }

    [Fact]
    public async Task TimeSourcesAnswerInTheirThreeForms()
    {
        Host.Clock.Now = new DateTimeOffset(2020, 2, 29, 23, 59, 30, TimeSpan.Zero);
        // Cuts a timestamp at its separators: "2020-02-29T23:59:30Z" starts with the pieces 2020,
        // 02, 29, 23, 59. Only those five are compared, so the seconds are not checked.
        static string[] Pieces(string s) => s.Split(':', 'T', '-', 'Z');
        // Members are picked by position, not name, here and for the other two sources, so adding
        // or reordering members in an answer can break this test.
        var s1 = (await Http.Send(HttpMethod.Get, "/time/s1")).body.EnumerateObject().ToArray();
        Assert.Equal(["2020", "02", "29", "23", "59"], Pieces(s1[1].Value.GetString()!)[..5]);
        var s2 = (await Http.Send(HttpMethod.Get, "/time/s2")).body.EnumerateObject().ToArray();
        Assert.Equal(["2020", "02", "29", "23", "59"], Pieces(s2[9].Value.GetString()!)[..5]);
        var s3 = (await Http.Send(HttpMethod.Get, "/time/s3")).body.EnumerateObject().ToArray();
        // Positions 5, 3, 2, 6 and 7 hold year, month, day, hour and minute. Unlike the other two
        // forms, the month has no leading zero: "2", not "02".
        Assert.Equal(["2020", "2", "29", "23", "59"], new[] { 5, 3, 2, 6, 7 }.Select(i => s3[i].Value.GetString()!).ToArray());
    }

    [Fact]
    public async Task AnalyticsBatchesCountOnce()
    {
        // The elements of new[] must share one anonymous type, hence the empty dictionary in the
        // first event. The @ only escapes the C# keyword; the member is sent as params.
        var batch = new
        {
            install_id = "install-0001-abcd",
            events = new[]
            {
                new { id = "event-0000001", name = "level_007", time = "2026-12-24T09:00:00Z", @params = new Dictionary<string, string>() },
                new { id = "event-0000002", name = "LEVEL_ACHIEVED", time = "2026-12-24T09:00:01Z", @params = new Dictionary<string, string> { ["level_name"] = "0007" } },
            },
        };
        var (status, first) = await Http.Send(HttpMethod.Post, "/analytics", batch);
        Assert.Equal(202, status);
        Assert.Equal(2, first.GetProperty("stored").GetInt32());
        // The same event ids arrive again, so the answer reports none newly stored: a client can
        // resend a batch without counting it twice.
        var (_, again) = await Http.Send(HttpMethod.Post, "/analytics", batch); // resent after a lost answer
        Assert.Equal(0, again.GetProperty("stored").GetInt32());

        // The spaces in the name make it invalid, and the error gives the event's index, so a
        // client can tell which one in a batch was refused.
        var (bad, why) = await Http.Send(HttpMethod.Post, "/analytics", raw: """{"install_id": "install-0001-abcd", "events": [{"id": "event-0000003", "name": "no spaces allowed", "time": "2026-12-24T09:00:00Z"}]}""");
        Assert.Equal(400, bad);
        Assert.Contains("$.events[0].name", why.GetProperty("error").GetString());
    }
}

/// <summary>
/// Runs the inherited tests with null in place of a connection string. It needs no fixture, so it
/// belongs to no shared collection.
/// </summary>
public sealed class SqliteServiceTests : ServiceContractTests
{
    protected override Task<ServiceHost> StartAsync(Dictionary<string, string?>? extra = null) => Task.FromResult(new ServiceHost(null, extra));
}

/// <summary>
/// Runs the inherited tests on PostgreSQL. The collection attribute is what lets xUnit pass the
/// shared cluster to the constructor, and a new database per call keeps hosts apart even within one
/// test.
/// </summary>
[Collection("postgres")]
public sealed class PostgresServiceTests(PostgresCluster cluster) : ServiceContractTests
{
    protected override async Task<ServiceHost> StartAsync(Dictionary<string, string?>? extra = null) =>
        new(await cluster.NewDatabaseAsync(), extra);
}
