/*
 * Runs the server in memory for tests and gives them a short way to send it requests. A test
 * builds the host, optionally with a PostgreSQL setting or extra settings, and the base factory
 * starts the service when a client is first needed, calling back to apply the settings, log
 * capture and clock. The test then speaks through the client extensions, moves the clock and reads
 * the captured lines. Disposing the host also removes its temporary folder.
 */
using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;

namespace Tumblo.Server.Tests;

/// <summary>A clock the tests move by hand.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;
    /// <summary>
    /// Only the wall clock is manual: timers and GetTimestamp keep the base class's real-time
    /// behaviour, so moving Now fires no timer.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>Every log line the service writes, so tests can check what it never writes.</summary>
public sealed class LogCapture : ILoggerProvider
{
    /// <summary>
    /// Concurrent because requests may log from several threads at once.
    /// </summary>
    public readonly ConcurrentQueue<string> Lines = new();
    public ILogger CreateLogger(string category) => new Sink(this, category);
    public void Dispose() { }

    sealed class Sink(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel level) => true;
        /// <summary>
        /// The exception is appended separately because formatters commonly leave it out of the
        /// message.
        /// </summary>
        public void Log<TState>(LogLevel level, EventId id, TState state, Exception? e, Func<TState, Exception?, string> format) =>
            owner.Lines.Enqueue($"{category}: {format(state, e)} {e}");
    }
}

/// <summary>
/// The real service through the in-memory HTTP pipeline, on a fresh SQLite folder or a fresh PostgreSQL
/// database, with a hand-moved clock and any settings a test needs.
/// </summary>
public sealed class ServiceHost : WebApplicationFactory<Program>
{
    public readonly ManualClock Clock = new(new DateTimeOffset(2026, 12, 24, 9, 21, 0, TimeSpan.Zero));
    public readonly LogCapture Logs = new();
    public readonly string DataDir = Directory.CreateTempSubdirectory("tumblo-server-test").FullName;
    readonly Dictionary<string, string?> settings;

    public ServiceHost(string? postgres = null, Dictionary<string, string?>? extra = null)
    {
        settings = new Dictionary<string, string?> { ["data-dir"] = DataDir, ["postgres"] = postgres };
        // Extras are applied last, so an extra "data-dir" replaces the default, though Dispose
        // still deletes DataDir.
        foreach (var (k, v) in extra ?? []) settings[k] = v;
    }

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        foreach (var (k, v) in settings) builder.UseSetting(k, v);
        builder.ConfigureLogging(l => l.AddProvider(Logs));
        // Replace removes a registered TimeProvider before adding Clock, so services that resolve
        // it read the test's time.
        builder.ConfigureServices(s => s.Replace(ServiceDescriptor.Singleton<TimeProvider>(Clock)));
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        // Pooled connections can hold database files open after the host stops, which can block
        // the delete. This clears pools process-wide.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

/// <summary>Small helpers for speaking to the service.</summary>
public static class Speak
{
    public static async Task<(int status, JsonElement body)> Send(this HttpClient http, HttpMethod method, string path, object? body = null, string? token = null, string? raw = null)
    {
        using var req = new HttpRequestMessage(method, path);
        // A raw string wins over body and is sent unserialized, so a test can post malformed JSON.
        if (raw is not null) req.Content = new StringContent(raw, System.Text.Encoding.UTF8, "application/json");
        else if (body is not null) req.Content = JsonContent.Create(body);
        if (token is not null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var res = await http.SendAsync(req);
        var text = await res.Content.ReadAsStringAsync();
        // Clone detaches the element from its document. An empty reply yields an Undefined
        // element, and a non-JSON reply throws here.
        var json = text.Length > 0 ? JsonDocument.Parse(text).RootElement.Clone() : default;
        return ((int)res.StatusCode, json);
    }

    /// <summary>Creates an account and signs in: (account id, token).</summary>
    public static async Task<(string id, string token)> SignUp(this HttpClient http, string name, string password = "correct horse")
    {
        var (s1, created) = await http.Send(HttpMethod.Post, "/accounts", new { name, password });
        Assert.Equal(201, s1);
        var (s2, session) = await http.Send(HttpMethod.Post, "/sessions", new { name, password });
        Assert.Equal(200, s2);
        return (created.GetProperty("id").GetString()!, session.GetProperty("token").GetString()!);
    }

    /// <summary>
    /// Dictionary keys are serialized as written, which keeps the underscores in the field names.
    /// </summary>
    public static object Upload(string userId, string data, string game = "com.tumblo.game") =>
        new Dictionary<string, string> { ["game_id"] = game, ["user_id"] = userId, ["data"] = data };
}
