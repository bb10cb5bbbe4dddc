/*
 * Wires the web service together in two steps around the building of the app. Configure runs first
 * and registers settings, store, sessions and limits; StartAsync runs on the built app, prepares
 * the store and then sets up the middleware and routes. The data folder is ensured when the store
 * is first created, which happens during StartAsync, so a folder or database problem ends the
 * start instead of failing a request. At run time the error middleware surrounds the rate limiter
 * and the endpoints, and turns what they throw into JSON answers.
 */
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.Features;
using Tumblo.Server.Accounts;
using Tumblo.Server.Endpoints;
using Tumblo.Server.Http;
using Tumblo.Server.Storage;

namespace Tumblo.Server;

/// <summary>Builds the service: its settings, store, limits and endpoints. Program and the bench share it.</summary>
public static class ServerApp
{
    public static void Configure(WebApplicationBuilder builder)
    {
        var settings = ServerSettings.From(builder.Configuration);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(TimeProvider.System);
        // A factory, so nothing is opened until StartAsync first asks for the store. The container
        // creates the instance and therefore also disposes it at shutdown.
        builder.Services.AddSingleton<IServerStore>(_ => OpenStore(settings));
        builder.Services.AddSingleton<Sessions>();
        builder.Services.AddSingleton<RateLimits>();
        // The outer cap for a body of any kind; JsonBody applies its own, per call. Going past
        // this one raises BadHttpRequestException with status 413, which ErrorAnswers words.
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = settings.MaxBodyBytes);
        builder.Services.Configure<FormOptions>(o => o.MultipartBodyLengthLimit = settings.MaxBodyBytes);
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // One fixed one-minute window per remote address; requests without an address share
            // the "local" budget. With a queue limit of 0, a request over budget is refused at
            // once instead of waiting.
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(http =>
                RateLimitPartition.GetFixedWindowLimiter(http.Connection.RemoteIpAddress?.ToString() ?? "local", _ =>
                    new FixedWindowRateLimiterOptions { PermitLimit = settings.PerAddressPerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
            o.OnRejected = async (ctx, ct) =>
            {
                // The window's full length in seconds, so the longest wait a client can need. The
                // limiter rejects without throwing, so ErrorAnswers is not involved and the same
                // "error" shape is written here.
                ctx.HttpContext.Response.Headers.RetryAfter = "60";
                await ctx.HttpContext.Response.WriteAsJsonAsync(new { error = "too many requests from this address; try again in a minute" }, ct);
            };
        });
    }

    /// <summary>Prepares the store (folder, schema, the operator's settings file) and maps every endpoint.</summary>
    public static async Task StartAsync(WebApplication app)
    {
        var settings = app.Services.GetRequiredService<ServerSettings>();
        var store = app.Services.GetRequiredService<IServerStore>();
        // The schema must exist before the settings file is loaded, because loading writes to the
        // store.
        await store.MigrateAsync();
        await ConfigEndpoints.LoadFileAsync(settings.DataDir, store, app.Logger);

        // Must come before the limiter and the endpoints: a middleware catches just what is thrown
        // by those after it.
        app.UseMiddleware<ErrorAnswers>();
        app.UseRateLimiter();
        app.MapGet("/health", () => Results.Json(new { status = "ok" }));
        AccountEndpoints.Map(app);
        SaveEndpoints.Map(app);
        ConfigEndpoints.Map(app);
        TimeEndpoints.Map(app);
        AnalyticsEndpoints.Map(app);
    }

    static IServerStore OpenStore(ServerSettings settings)
    {
        // Needed with either store: SQLite keeps server.db here, and the remote-config file is
        // looked for here with PostgreSQL too.
        DataFolder.Ensure(settings.DataDir);
        return settings.Postgres is { } conn
            ? new PostgresServerStore(conn)
            : new SqliteServerStore(Path.Combine(settings.DataDir, "server.db"));
    }
}

/// <summary>The service's data folder, made readable by its owner only.</summary>
public static class DataFolder
{
    public static void Ensure(string dir)
    {
        if (File.Exists(dir)) throw new IOException($"the data folder {dir} is a file");
        if (!Directory.Exists(dir))
        {
            // The mode is given at creation, so the folder does not exist with wider rights even
            // briefly. The overload that takes a mode is not supported on Windows, hence the
            // branch.
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
            else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}

/// <summary>Every refusal as {"error": "..."} with its status; a fault as a plain 500 that says nothing of the request.</summary>
public sealed class ErrorAnswers(RequestDelegate next, ILogger<ErrorAnswers> log)
{
    /// <summary>
    /// The catches run from specific to general. Their HasStarted conditions matter because status
    /// and headers cannot change once sending has begun; a late exception goes on to the server.
    /// When the client has gone away, the cancellation is swallowed, as nobody is left to answer;
    /// any other cancellation counts as a fault and gives 500.
    /// </summary>
    public async Task InvokeAsync(HttpContext http)
    {
        try
        {
            await next(http);
        }
        catch (RequestError e) when (!http.Response.HasStarted)
        {
            await Answer(http, e.Status, e.Message);
        }
        catch (BadHttpRequestException e) when (!http.Response.HasStarted)
        {
            await Answer(http, e.StatusCode, e.StatusCode == 413 ? "the body is too large" : "bad request");
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
        }
        catch (Exception e) when (!http.Response.HasStarted)
        {
            // the path only: bodies and headers may hold passwords and tokens
            log.LogError("{Method} {Path} failed: {Error}", http.Request.Method, http.Request.Path, e.GetType().Name + ": " + e.Message);
            await Answer(http, 500, "the service failed; try again later");
        }
    }

    static Task Answer(HttpContext http, int status, string message)
    {
        // Set before the body, since writing starts the response and fixes the status.
        http.Response.StatusCode = status;
        return http.Response.WriteAsJsonAsync(new { error = message });
    }
}
