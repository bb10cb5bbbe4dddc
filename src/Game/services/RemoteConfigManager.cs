using System.Collections;
using System.Text.Json;
using Tumblo.Game.services.online;

namespace Tumblo.Game.services;

public enum FetchStatus { Pending, Success, Failure }

/// <summary>
/// Remote settings: fetched from the service once per launch, shortly after start, then applied in a fixed
/// order and kept in the preferences store; until then (and when the fetch fails) the values stored by earlier
/// launches, or the readers' defaults, apply. No interstitial is shown before a fetch has succeeded.
/// </summary>
public sealed class RemoteConfigManager : MonoBehaviour
{
    public static RemoteConfigManager? Instance;

    public VersionUpdate? versionUpdate;
    public bool isReady;
    /// <summary>A fetch has completed (well or not).</summary>
    public bool check;
    public FetchStatus result = FetchStatus.Pending;
    public bool isFetchedCompleted;

    string fetched = "";

    /// <summary>Whether this launch has its remote settings (the interstitial rule waits for them).</summary>
    public static bool HasFetched => Instance is { isFetchedCompleted: true, result: FetchStatus.Success };

    protected override void Awake()
    {
        Instance = this;
        StartCoroutine(FetchWhenReady());
        StartCoroutine(ApplyWhenFetched());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Prepares the service: the web layer is the only dependency.</summary>
    public void Init()
    {
        if (WebRequests.Of(Engine) is null) { Log.Line("Error: remote settings need the web service"); return; }
        isReady = true;
    }

    public void LogEvent(string name) => Analytics.LogEvent(name);
    public void LogLevel(int level) => Analytics.LogLevel(level);

    IEnumerator FetchWhenReady()
    {
        while (!isReady) yield return null;
        yield return Fetch();
    }

    /// <summary>Asks the service for this game's settings; no cache, every launch asks.</summary>
    public IEnumerator Fetch()
    {
        var settings = OnlineSettings.Current;
        var request = WebRequests.Of(Engine).Get($"{settings.Service}/config/{Uri.EscapeDataString(settings.Package)}");
        yield return request.Wait;
        var response = request.Response;
        if (response.Code == 200) { fetched = response.Text; result = FetchStatus.Success; }
        else result = FetchStatus.Failure;
        check = true;
    }

    public void FetchData() => StartCoroutine(Fetch());

    IEnumerator ApplyWhenFetched()
    {
        while (!check) yield return null;
        if (result == FetchStatus.Success) Apply(fetched);
        else Log.Line(result == FetchStatus.Failure ? "FAIL TO LOAD" : "PENDING");
    }

    /// <summary>Stores the fetched values in order: an empty value is skipped, an int key that does not parse ends
    /// the applying there (keys before it stay stored).</summary>
    public void Apply(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            string Value(string key) =>
                root.ValueKind == JsonValueKind.Object && root.TryGetProperty(key, out var v) && v.ValueKind != JsonValueKind.Null
                    ? JsonMembers.Text(v) : "";
            void Int(string key)
            {
                var v = Value(key);
                Log.Line(key + ": " + v);
                if (v.Length == 0) return;
                PlayerPrefs.SetInt(key, int.Parse(v, System.Globalization.CultureInfo.InvariantCulture));
            }
            void Text(string key)
            {
                var v = Value(key);
                Log.Line(key + ": " + v);
                if (v.Length > 0) PlayerPrefs.SetString(key, v);
            }
            Int(PrefKeys.AdSettingTimeReward);
            Text(PrefKeys.AdSettingTimeNormal);
            Text(PrefKeys.AdSettingPlay);
            Text(PrefKeys.AdSettingLevel);
            Controller.Instance?.LoadRule();
            Text(PrefKeys.LevelShowRate);
            Int(PrefKeys.UpdateEveryWeek);
            var version = Value("version");
            Log.Line("version: " + version);
            if (version.Length > 0) (versionUpdate ?? VersionUpdate.Instance)?.UpdateVersion(version);
            isFetchedCompleted = true;
        }
        catch (Exception e) when (e is JsonException or FormatException or OverflowException or InvalidOperationException)
        {
            Log.Line("Error: remote settings: " + e.Message);
        }
    }
}
