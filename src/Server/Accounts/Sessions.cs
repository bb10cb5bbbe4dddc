using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Tumblo.Server.Storage;

namespace Tumblo.Server.Accounts;

/// <summary>The signed-in player a request speaks for.</summary>
public sealed record Caller(string Id, string Name);

/// <summary>
/// Bearer tokens: 32 random bytes handed to the player once; the store keeps only their SHA-256, so a copy of
/// the database signs nobody in, and no signing key exists to leak or to share between instances. Lookups are
/// cached for a short while (a token's owner and expiry never change).
/// </summary>
public sealed class Sessions(IServerStore store, TimeProvider time, ServerSettings settings)
{
    readonly ConcurrentDictionary<string, (SessionRecord session, DateTimeOffset cachedUntil)> cache = new(StringComparer.Ordinal);

    public async Task<(string token, DateTimeOffset expires)> StartAsync(string accountId, CancellationToken ct)
    {
        var token = Base64Url(RandomNumberGenerator.GetBytes(32));
        var expires = time.GetUtcNow() + settings.TokenLifetime;
        await store.AddSessionAsync(HashOf(token), accountId, expires, ct);
        return (token, expires);
    }

    /// <summary>The caller of an "Authorization: Bearer TOKEN" header, or null when missing, unknown or expired.</summary>
    public async Task<Caller?> AuthenticateAsync(string? authorization, CancellationToken ct)
    {
        const string prefix = "Bearer ";
        if (authorization is null || !authorization.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return null;
        var token = authorization[prefix.Length..].Trim();
        if (token.Length is < 16 or > 128) return null;
        var now = time.GetUtcNow();
        var key = Convert.ToHexString(HashOf(token));
        SessionRecord? session;
        if (cache.TryGetValue(key, out var hit) && hit.cachedUntil > now) session = hit.session;
        else
        {
            session = await store.FindSessionAsync(HashOf(token), ct);
            if (session is null) return null;
            if (cache.Count > 100_000) cache.Clear();
            cache[key] = (session, now.AddSeconds(30));
        }
        return session.Expires > now ? new Caller(session.AccountId, session.Name) : null;
    }

    static byte[] HashOf(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
