using System.Collections.Concurrent;

namespace Tumblo.Game.Tests.Services;

/// <summary>
/// A stand-in for the network: answers each request from a table of (method, path prefix) rules, immediately or
/// never, and keeps what was asked. Unknown addresses fail as an unreachable host would.
/// </summary>
public sealed class StubService : IWebTransport
{
    public readonly ConcurrentQueue<(HttpMethod method, string url, string? body)> Asked = new();
    readonly List<(HttpMethod? method, string path, Func<string?, WebResponse?> answer)> rules = new();

    /// <summary>The service as a fresh one answers: empty remote settings, probes that answer.</summary>
    public static StubService Up() => new StubService()
        .On(HttpMethod.Get, "/config/", _ => new WebResponse(200, "{}"))
        .On(HttpMethod.Get, "/health", _ => new WebResponse(200, """{"status":"ok"}"""));

    /// <summary>Answers requests to paths starting with <paramref name="path"/>; null from the answer = no answer ever.</summary>
    public StubService On(HttpMethod? method, string path, Func<string?, WebResponse?> answer)
    {
        lock (rules) rules.Insert(0, (method, path, answer));
        return this;
    }

    public Task<WebResponse> SendAsync(HttpMethod method, string url, string? jsonBody, IReadOnlyDictionary<string, string>? headers, TimeSpan timeout)
    {
        Asked.Enqueue((method, url, jsonBody));
        var path = Uri.TryCreate(url, UriKind.Absolute, out var u) ? u.PathAndQuery : url;
        lock (rules)
            foreach (var (m, prefix, answer) in rules)
                if ((m is null || m == method) && path.StartsWith(prefix, StringComparison.Ordinal))
                    return answer(jsonBody) is { } r ? Task.FromResult(r) : new TaskCompletionSource<WebResponse>().Task;
        return Task.FromResult(WebResponse.Failed("connection refused"));
    }

    public int Count(string pathPrefix) => Asked.Count(a => new Uri(a.url).AbsolutePath.StartsWith(pathPrefix, StringComparison.Ordinal));
}
