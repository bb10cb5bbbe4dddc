using System.Net.Http.Headers;
using System.Text;

namespace Tumblo.Engine.Web;

/// <summary>The outcome of one request: the status code (0 when no answer came), the body text and why it failed.</summary>
public sealed record WebResponse(int Code, string Text, string? Error = null)
{
    public bool Answered => Code > 0;
    public int Bytes => Encoding.UTF8.GetByteCount(Text);
    public static WebResponse Failed(string why) => new(0, "", why);
}

/// <summary>Carries requests to the network. The game's requests go through the engine's <see cref="WebRequests"/>.</summary>
public interface IWebTransport
{
    /// <summary>Sends one request and collects the whole answer. Never throws: failures come back as code 0.</summary>
    Task<WebResponse> SendAsync(HttpMethod method, string url, string? jsonBody, IReadOnlyDictionary<string, string>? headers, TimeSpan timeout);
}

/// <summary>A request under way. Routines wait on it with <c>yield return request.Wait</c>; the frame loop never blocks.</summary>
public sealed class WebRequest
{
    readonly Task<WebResponse> task;

    internal WebRequest(Task<WebResponse> task)
    {
        this.task = task;
        Wait = new WaitUntil(() => task.IsCompleted);
    }

    public bool IsDone => task.IsCompleted;
    /// <summary>The answer once <see cref="IsDone"/>; a fault of the transport reads as a failed answer.</summary>
    public WebResponse Response => !task.IsCompleted ? throw new InvalidOperationException("the request is still under way")
        : task.IsCompletedSuccessfully ? task.Result : WebResponse.Failed(task.Exception?.GetBaseException().Message ?? "cancelled");
    /// <summary>Yield this from a routine to resume on the first frame after the answer came.</summary>
    public WaitUntil Wait { get; }
}

/// <summary>
/// The engine's web requests: GET and POST with a 4-second time-out, the answer collected whole. A window game
/// talks HTTP; a headless one is offline unless a transport is set (tests set their own), so no test or level
/// check ever depends on what runs on this machine's network.
/// </summary>
public sealed class WebRequests
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(4);

    public IWebTransport Transport { get; set; }

    public WebRequests(IWebTransport transport) => Transport = transport;

    /// <summary>The engine's service, made on first use: HTTP in a window, offline when headless.</summary>
    public static WebRequests Of(GameEngine engine)
    {
        var web = engine.GetService<WebRequests>();
        if (web is null)
        {
            web = new WebRequests(engine.IsHeadless ? new OfflineTransport() : new HttpTransport());
            engine.SetService(web);
        }
        return web;
    }

    public WebRequest Get(string url, IReadOnlyDictionary<string, string>? headers = null) =>
        Send(HttpMethod.Get, url, null, headers);

    public WebRequest Post(string url, string jsonBody, IReadOnlyDictionary<string, string>? headers = null) =>
        Send(HttpMethod.Post, url, jsonBody, headers);

    public WebRequest Send(HttpMethod method, string url, string? jsonBody, IReadOnlyDictionary<string, string>? headers = null)
    {
        Task<WebResponse> task;
        try { task = Transport.SendAsync(method, url, jsonBody, headers, DefaultTimeout); }
        catch (Exception e) { task = Task.FromResult(WebResponse.Failed(e.Message)); }
        return new WebRequest(task);
    }
}

/// <summary>No network: every request fails at once.</summary>
public sealed class OfflineTransport : IWebTransport
{
    public Task<WebResponse> SendAsync(HttpMethod method, string url, string? jsonBody, IReadOnlyDictionary<string, string>? headers, TimeSpan timeout) =>
        Task.FromResult(WebResponse.Failed("offline"));
}

/// <summary>Real HTTP through one shared client (keep-alive), off the main thread.</summary>
public sealed class HttpTransport : IWebTransport
{
    static readonly HttpClient Client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = Timeout.InfiniteTimeSpan, // each request has its own
    };

    public async Task<WebResponse> SendAsync(HttpMethod method, string url, string? jsonBody, IReadOnlyDictionary<string, string>? headers, TimeSpan timeout)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return WebResponse.Failed("not a web address: " + url);
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var request = new HttpRequestMessage(method, uri);
            if (!string.IsNullOrEmpty(jsonBody))
                request.Content = new StringContent(jsonBody, Encoding.UTF8, new MediaTypeHeaderValue("application/json"));
            if (headers is not null)
                foreach (var (k, v) in headers) request.Headers.TryAddWithoutValidation(k, v);
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            return new WebResponse((int)response.StatusCode, text);
        }
        catch (OperationCanceledException)
        {
            return WebResponse.Failed("timed out");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return WebResponse.Failed(e.Message);
        }
    }
}
