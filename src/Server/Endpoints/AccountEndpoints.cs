/*
 * Maps the routes for signing up, signing in and asking who is signed in, and holds the check that
 * turns a bearer token into a caller. Sign-up stores a salted hash made by Passwords; sign-in
 * verifies against it and lets Sessions issue the token; later requests bring that token to
 * Auth.RequireAsync. Refusals are thrown as RequestError with the status to answer, so the code
 * after a check can rely on it.
 */
using System.Text.RegularExpressions;
using Tumblo.Server.Accounts;
using Tumblo.Server.Http;
using Tumblo.Server.Storage;

namespace Tumblo.Server.Endpoints;

/// <summary>The service's own accounts: create one, sign in for a token, ask who a token belongs to.</summary>
public static partial class AccountEndpoints
{
    [GeneratedRegex("^[A-Za-z0-9_.-]{3,32}$")]
    private static partial Regex NameRule();

    public static void Map(WebApplication app)
    {
        app.MapPost("/accounts", async (HttpContext http, IServerStore store, ServerSettings settings, TimeProvider time, CancellationToken ct) =>
        {
            var body = await JsonBody.ReadObjectAsync(http.Request, 4096, ct);
            var name = JsonBody.Text(body, "name", 64);
            var password = JsonBody.Text(body, "password", 256);
            // Checks the form before the hashing below, so a malformed request costs no key
            // derivation.
            if (!NameRule().IsMatch(name)) throw new RequestError(400, "$.name: 3 to 32 letters, digits or . _ -");
            if (password.Length < 8) throw new RequestError(400, "$.password: at least 8 characters");
            var (salt, hash) = Passwords.Hash(password);
            // Keeps the iteration count with the hash, so accounts made earlier can still sign in
            // after the default changes.
            var account = new AccountRecord(Guid.NewGuid().ToString("N"), name, salt, hash, Passwords.DefaultIterations, time.GetUtcNow());
            // The store alone decides whether the name is free; there is no lookup beforehand
            // whose answer could be out of date by now.
            if (!await store.CreateAccountAsync(account, ct)) throw new RequestError(409, "that name is taken");
            return Results.Json(new { id = account.Id, name = account.Name }, statusCode: 201);
        });

        app.MapPost("/sessions", async (HttpContext http, IServerStore store, Sessions sessions, RateLimits limits, CancellationToken ct) =>
        {
            var body = await JsonBody.ReadObjectAsync(http.Request, 4096, ct);
            var name = JsonBody.Text(body, "name", 64);
            var password = JsonBody.Text(body, "password", 256);
            // Comes before the lookup and the slow hash, and counts by the name sent, whether or
            // not such an account exists.
            limits.SignIn(name);
            var account = await store.FindAccountAsync(name, ct);
            if (account is null)
            {
                Passwords.Hash(password); // the same work, so an unknown name answers no faster than a wrong password
                throw new RequestError(401, "wrong name or password");
            }
            // Same status and text as for an unknown name, so the answer does not tell which of
            // the two was wrong.
            if (!Passwords.Verify(password, account.Salt, account.Hash, account.Iterations))
                throw new RequestError(401, "wrong name or password");
            var (token, expires) = await sessions.StartAsync(account.Id, ct);
            return Results.Json(new { token, expires = expires.ToString("yyyy-MM-ddTHH:mm:ssZ") });
        });

        app.MapGet("/me", async (HttpContext http, Sessions sessions, CancellationToken ct) =>
        {
            var caller = await Auth.RequireAsync(http, sessions, ct);
            return Results.Json(new { id = caller.Id, name = caller.Name });
        });
    }
}

/// <summary>The bearer check every player endpoint starts with.</summary>
public static class Auth
{
    public static async Task<Caller> RequireAsync(HttpContext http, Sessions sessions, CancellationToken ct)
    {
        var caller = await sessions.AuthenticateAsync(http.Request.Headers.Authorization.ToString(), ct)
                     ?? throw new RequestError(401, "sign in first: send Authorization: Bearer TOKEN (missing, unknown or expired)");
        // Only after the token is accepted is there an account to count the request against;
        // refused tokens use up nobody's allowance.
        http.RequestServices.GetRequiredService<RateLimits>().Account(caller.Id);
        return caller;
    }
}
