using System.Threading.RateLimiting;

namespace Tumblo.Server.Http;

/// <summary>
/// Request budgets per client address (every request), per signed-in account and per account name being
/// signed in to (so a password cannot be guessed quickly from many addresses). Over budget: 429.
/// </summary>
public sealed class RateLimits(ServerSettings settings) : IAsyncDisposable
{
    readonly PartitionedRateLimiter<string> perAccount = PerMinute(settings.PerAccountPerMinute);
    readonly PartitionedRateLimiter<string> perName = PerMinute(settings.SignInsPerNamePerMinute);

    public static PartitionedRateLimiter<string> PerMinute(int permits) =>
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key, _ =>
            new FixedWindowRateLimiterOptions { PermitLimit = permits, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));

    public void Account(string accountId) => Take(perAccount, accountId);
    public void SignIn(string name) => Take(perName, name.ToLowerInvariant());

    static void Take(PartitionedRateLimiter<string> limiter, string key)
    {
        using var lease = limiter.AttemptAcquire(key);
        if (!lease.IsAcquired) throw new RequestError(429, "too many requests; try again in a minute");
    }

    public async ValueTask DisposeAsync()
    {
        await perAccount.DisposeAsync();
        await perName.DisposeAsync();
    }
}
