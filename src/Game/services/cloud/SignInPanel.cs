/*
 * Runs the sign-in dialogue, from the typed name and password to a stored token. Show opens the
 * panel and keeps the caller's callback; SignIn and Create both go through Submit, which checks
 * the input and starts Talk to make the web requests. A failure leaves the panel open for another
 * try with the callback still waiting, while success or Cancel ends in Finish, which hides the
 * panel and reports the result. The cloud controller reads the token from PlayerPrefs, not from
 * this panel.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tumblo.Game.services.online;

namespace Tumblo.Game.services.cloud;

/// <summary>
/// Signing in to the game service: a name and a password, SIGN IN or CREATE (an account, then signed in). The
/// token the service answers is kept; the password is sent once and never kept or logged.
/// </summary>
public sealed class SignInPanel : MonoBehaviour
{
    public static SignInPanel? Instance;

    public InputField? nameField;
    public InputField? passwordField;
    public Text? status;
    public GameObject? buttons;

    Action<bool>? done;
    /// <summary>
    /// Set while Talk is waiting, so a second press cannot start another request. Fail clears it,
    /// but success does not, which is why Show resets it.
    /// </summary>
    bool busy;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Opens the panel; <paramref name="onDone"/> hears true once signed in, false when the player gives up.</summary>
    public void Show(Action<bool> onDone, string? note = null)
    {
        done = onDone;
        busy = false;
        if (passwordField != null) passwordField.text = "";
        if (nameField != null && nameField.text.Length == 0) nameField.text = PlayerPrefs.GetString(CloudSaveController.NameKey, "");
        Say(note ?? "Sign in to keep your progress in the cloud.");
        buttons?.SetActive(true);
        gameObject.SetActive(true);
        (nameField != null && nameField.text.Length == 0 ? nameField : passwordField)?.Activate();
    }

    public void SignIn() => Submit(create: false);
    public void Create() => Submit(create: true);

    public void Cancel()
    {
        // Without this check, cancelling a panel that is already hidden would run Finish again.
        if (!gameObject.activeSelf) return;
        Finish(false);
    }

    void Submit(bool create)
    {
        if (busy) return;
        // The name is trimmed before its length is checked, so " ab " counts as 2 letters and is
        // refused; the password is taken exactly as typed, spaces included.
        var name = nameField?.text.Trim() ?? "";
        var password = passwordField?.text ?? "";
        if (name.Length < 3) { Say("Your name needs 3 letters or more."); return; }
        if (password.Length < 8) { Say("Your password needs 8 characters or more."); return; }
        StartCoroutine(Talk(name, password, create));
    }

    IEnumerator Talk(string name, string password, bool create)
    {
        busy = true;
        buttons?.SetActive(false);
        Say(create ? "Creating your account..." : "Signing in...");
        var web = WebRequests.Of(Engine);
        var service = OnlineSettings.Current.Service;
        var body = new JsonObject { ["name"] = name, ["password"] = password }.ToJsonString();
        // Creating only adds a step in front: after a 201 the same body goes on to /sessions, so a
        // new account gets its token by the ordinary sign-in path.
        if (create)
        {
            var account = web.Post(service + "/accounts", body);
            yield return account.Wait;
            if (account.Response.Code != 201)
            {
                Fail(account.Response.Code switch
                {
                    409 => "That name is taken. Try another one.",
                    400 => ErrorOf(account.Response.Text) ?? "The service refused that name or password.",
                    0 => "The cloud cannot be reached right now.",
                    _ => "The cloud could not create your account.",
                });
                yield break;
            }
        }
        var session = web.Post(service + "/sessions", body);
        yield return session.Wait;
        var r = session.Response;
        string? token = null;
        if (r.Code == 200)
        {
            try
            {
                using var doc = JsonDocument.Parse(r.Text);
                token = doc.RootElement.GetProperty("token").GetString();
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException) { }
        }
        // A 200 whose body is unreadable or has no token also ends here, and falls to the last
        // message of the switch because its code is not an error code.
        if (string.IsNullOrEmpty(token))
        {
            Fail(r.Code switch
            {
                401 => "Wrong name or password.",
                429 => "Too many tries. Wait a minute.",
                0 => "The cloud cannot be reached right now.",
                _ => "The cloud answered something strange.",
            });
            yield break;
        }
        // Stored before Finish, because the callback goes on to send requests that take their
        // authorization header from this key.
        PlayerPrefs.SetString(CloudSaveController.TokenKey, token);
        PlayerPrefs.SetString(CloudSaveController.NameKey, name);
        if (passwordField != null) passwordField.text = "";
        Finish(true);
    }

    /// <summary>
    /// Keeps the typed name and the pending callback, so the player only has to enter the password
    /// again.
    /// </summary>
    void Fail(string why)
    {
        busy = false;
        buttons?.SetActive(true);
        if (passwordField != null) passwordField.text = "";
        Say(why);
    }

    void Finish(bool ok)
    {
        nameField?.Deactivate();
        passwordField?.Deactivate();
        gameObject.SetActive(false);
        // The callback is taken out and cleared before it runs, since it can lead to Show being
        // called again with a new one, which a later clearing would wipe out.
        var callback = done;
        done = null;
        callback?.Invoke(ok);
    }

    void Say(string text)
    {
        if (status != null) CloudTexts.Show(status, text);
    }

    /// <summary>
    /// Gives null for text that is not JSON, or for an object whose "error" is missing or not a
    /// string; Talk then uses its own sentence.
    /// </summary>
    static string? ErrorOf(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        }
        catch (JsonException) { return null; }
    }
}
