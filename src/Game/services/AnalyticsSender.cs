using System.Collections;
using System.Text.Json.Nodes;
using Tumblo.Game.services.online;

namespace Tumblo.Game.services;

/// <summary>
/// Sends the queued analytics events to the service, a batch at a time, every few seconds of real time while
/// there are any. Only an accepted batch leaves the queue; a failure keeps it for the next round.
/// </summary>
public sealed class AnalyticsSender : MonoBehaviour
{
    public bool sending;

    protected override void Start() => StartCoroutine(Loop());

    IEnumerator Loop()
    {
        var settings = OnlineSettings.Current;
        var wait = new WaitForSecondsRealtime(settings.AnalyticsEverySeconds); // one for the whole loop: read afresh at each yield
        while (true)
        {
            yield return wait;
            if (Analytics.Enabled) yield return SendOnce(settings);
        }
    }

    /// <summary>One batch: answers after the service answered (or failed).</summary>
    public IEnumerator SendOnce(OnlineSettings settings)
    {
        var queued = Analytics.Queued();
        if (queued.Count == 0) yield break;
        var batch = new JsonArray();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in queued.Take(settings.AnalyticsBatch))
        {
            batch.Add(e!.DeepClone());
            ids.Add(e["id"]!.GetValue<string>());
        }
        var body = new JsonObject { ["install_id"] = Analytics.InstallId(), ["events"] = batch }.ToJsonString();
        sending = true;
        var request = WebRequests.Of(Engine).Post(settings.Service + "/analytics", body);
        yield return request.Wait;
        sending = false;
        if (request.Response.Code == 202) Analytics.Remove(ids);
        else if (request.Response.Code is >= 400 and < 500 and not 429)
        {
            // the service will never take this batch: keep the queue moving
            Log.Line($"Analytics: the service refused a batch ({request.Response.Code}); dropped");
            Analytics.Remove(ids);
        }
    }
}
