using System.Collections;
using System.Text.Json;
using Tumblo.Game.services.online;

namespace Tumblo.Game.services.cloud;

/// <summary>
/// The cloud save: signs in with the game service's own accounts (the token is kept, the password never), and
/// speaks the save paths: GET a record to show it, POST a new one. Every request is awaited by a routine, so
/// the game goes on while the service is slow or down.
/// </summary>
public sealed class CloudSaveController : MonoBehaviour
{
    public static CloudSaveController? Instance;
    public const string TokenKey = "Cloud_Token", NameKey = "Cloud_UserName";

    public CloudSavingPanel? panel;
    public SignInPanel? signIn;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    static OnlineSettings Settings => OnlineSettings.Current;
    WebRequests Web => WebRequests.Of(Engine);

    public static string Token => PlayerPrefs.GetString(TokenKey, "");
    public static bool SignedIn => Token.Length > 0;

    IReadOnlyDictionary<string, string>? AuthHeaders() =>
        SignedIn ? new Dictionary<string, string> { ["Authorization"] = "Bearer " + Token } : null;

    /// <summary>The cloud button: signs in (the sign-in panel asks when no token is kept), then shows the record.</summary>
    public void LoginWithAccount_CloudSave()
    {
        if (SignedIn) StartCoroutine(AfterSignIn(true));
        else signIn?.Show(ok => StartCoroutine(AfterSignIn(ok)));
    }

    IEnumerator AfterSignIn(bool signedIn)
    {
        Log.Line("LOGING IN");
        if (!signedIn) { Log.Line("User cancelled login"); yield break; }
        Log.Line("LOGGED IN");
        var profile = Web.Get(Settings.Service + "/me", AuthHeaders());
        yield return profile.Wait;
        var answer = profile.Response;
        if (answer.Code == 401)
        {
            // the kept token has run out: ask again
            SignOut();
            signIn?.Show(ok => StartCoroutine(AfterSignIn(ok)), "Please sign in again.");
            yield break;
        }
        string id = "", name = "";
        try
        {
            using var doc = JsonDocument.Parse(answer.Text);
            id = doc.RootElement.GetProperty("id").GetString() ?? "";
            name = doc.RootElement.GetProperty("name").GetString() ?? "";
            Log.Line(id + " " + name);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException) { }
        if (id.Length == 0)
        {
            panel?.ShowProblem(answer.Answered ? "The cloud answered something strange." : "The cloud cannot be reached right now.");
            yield break;
        }
        PlayerPrefs.SetString(NameKey, name);
        RequestJsonDataFromServer(id);
    }

    /// <summary>Forgets the kept token (the service's session simply runs out).</summary>
    public static void SignOut()
    {
        PlayerPrefs.DeleteKey(TokenKey);
        PlayerPrefs.DeleteKey(NameKey);
    }

    public void RequestJsonDataFromServer(string id) => StartCoroutine(GetDataFromServer(id, outcome =>
    {
        Log.Line("RECEIVED data : " + (outcome.data ?? "EMPTY") + " " + outcome.code);
        if (outcome.code == 1) panel?.SetUp(id, null, outcome.data);
        else if (outcome.message is null) panel?.ShowProblem("The cloud cannot be reached right now.");
    }));

    public void SendJsonDataToServer(string id, string body, Action<GameData> callback) => StartCoroutine(SetDataToServer(id, body, callback));

    public IEnumerator GetDataFromServer(string id, Action<GameData> callback) =>
        CreateRequest($"{Settings.Service}/datas/user/{Uri.EscapeDataString(id)}/game/{Uri.EscapeDataString(Settings.Package)}", id, "", callback, HttpMethod.Get);

    public IEnumerator SetDataToServer(string id, string body, Action<GameData> callback) =>
        CreateRequest(Settings.Service + "/datas", id, body, callback, HttpMethod.Post);

    public IEnumerator CreateRequest(string address, string id, string body, Action<GameData> callback, HttpMethod method) =>
        CreateBaseRequest(address, body, callback, method);

    /// <summary>The common request routine: sends, waits without blocking, classifies the answer.</summary>
    public IEnumerator CreateBaseRequest(string address, string body, Action<GameData> callback, HttpMethod method)
    {
        Log.Line("CREATE REQUEST: " + address + "\n" + body);
        var request = Web.Send(method, address, body.Length > 0 ? body : null, AuthHeaders());
        yield return request.Wait;
        var r = request.Response;
        Log.Line(r.Code.ToString(System.Globalization.CultureInfo.InvariantCulture));
        GameData outcome;
        if (r.Code == 200)
        {
            JsonElement root;
            try
            {
                using var doc = JsonDocument.Parse(r.Text);
                root = doc.RootElement.Clone();
            }
            catch (JsonException) { yield break; } // not JSON: no outcome
            if (root.ValueKind != JsonValueKind.Object) yield break;
            string dataText = "";
            if (root.TryGetProperty("data", out var data))
            {
                try
                {
                    if (data.ValueKind == JsonValueKind.String) dataText = data.GetString()!;
                    else if (data.ValueKind is JsonValueKind.Object or JsonValueKind.Array)
                    {
                        dataText = data.GetRawText();
                        Log.Line("RESULT:\n" + dataText);
                    }
                    else throw new InvalidOperationException("data is neither text nor JSON");
                }
                catch (InvalidOperationException) { Log.Line("EMPTY DATA"); dataText = ""; }
            }
            Log.Line("OK LAH");
            outcome = root.TryGetProperty("message", out var message)
                ? new GameData { result = r.Text, data = null, message = OnlineText(message), code = -1 }
                : new GameData { result = r.Text, data = dataText, message = "OK", code = 1 };
        }
        else if (r.Code == 404)
        {
            Log.Line("NOT EXISTED");
            outcome = new GameData { result = r.Text, data = null, message = "NO SAVE", code = 1 };
        }
        else outcome = new GameData { result = r.Text, data = null, message = null, code = -1 };
        callback(outcome);
    }

    static string OnlineText(JsonElement v) => v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText();

    /// <summary>Every screen reads the store again: back to the home screen, its counts redrawn.</summary>
    public void Restart()
    {
        panel?.Deactive();
        SettingPanel.Instance?.gameObject.SetActive(false);
        Controller.Instance?.OnClickButtonHome();
        HomeController.Instance?.Show();
        HomeController.Instance?.ShowProgress(); // the counts and the play button from the restored store
    }
}
