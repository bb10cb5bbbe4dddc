using System.Collections;
using System.Globalization;

namespace Tumblo.Game.services.reminders;

/// <summary>
/// Play reminders: at every start eight are scheduled, from two hours to four weeks ahead, replacing the pending
/// ones; at night they move to the morning; none once the progress has reached the last level, and none while
/// the player has switched them off. A start through a reminder is reported to analytics.
/// </summary>
public sealed class LocalNotificationManager : MonoBehaviour
{
    public static LocalNotificationManager? Instance;

    /// <summary>Minutes after the launch, one per reminder id 0 to 7.</summary>
    public static readonly int[] Delays = [120, 1440, 4320, 7200, 10080, 20160, 30240, 40320];
    public const string Title = "Tumblo";
    /// <summary>The settings panel's switch: 1 (the default) on, 0 off.</summary>
    public const string SwitchKey = "Notification";

    public string channelId = "", groupId = "";
    public int _notificationId, notificationType;

    /// <summary>The engine's scheduler (the window's session scheduler), else a record only.</summary>
    public IReminderScheduler scheduler = null!;
    /// <summary>The reminder the game was opened through (id, type), or null.</summary>
    public static (string id, string type)? OpenedThrough;
    /// <summary>The operating system as the text choice sees it.</summary>
    public Func<string> osDescription = () => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    DateTime Now => (Engine.GetService<TimeProvider>() ?? TimeProvider.System).GetLocalNow().DateTime;

    protected override void Awake()
    {
        if (Instance != null && Instance != this && !Instance.IsDestroyed) { Destroy(gameObject); return; }
        Instance = this;
        scheduler = Engine.GetService<IReminderScheduler>() ?? new RecordingReminderScheduler();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        // reminders being set as the game closes still reach the desktop
        if (!WaitForScheduler(TimeSpan.FromSeconds(15))) Log.Line("Reminders: the desktop's scheduler did not answer in time; some reminders may be missing.");
    }

    readonly object queueGate = new();
    Task queue = Task.CompletedTask;

    /// <summary>Runs scheduler work now, or, for a scheduler that starts programs, on a worker after the work queued
    /// before it (a launch asks the desktop sixteen times: the first frame must not wait for that).</summary>
    void Run(Action work)
    {
        if (!scheduler.Slow) { work(); return; }
        lock (queueGate)
            queue = queue.ContinueWith(_ =>
            {
                try { work(); }
                catch (Exception e) { Log.Line($"Reminders: {e.GetType().Name}: {e.Message}"); }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Returns once the scheduler work asked for so far is done (false when <paramref name="patience"/> ran out first).</summary>
    public bool WaitForScheduler(TimeSpan? patience = null)
    {
        Task last;
        lock (queueGate) last = queue;
        return last.Wait(patience ?? Timeout.InfiniteTimeSpan);
    }

    protected override void Start()
    {
        channelId = "NotiChannelID[TEN GAME]";
        groupId = "IDGroup[TEM GAME]";
        if (Enabled) SetNotification();
        else CancelAll();
        StartCoroutine(LogLater());
    }

    IEnumerator LogLater()
    {
        yield return new WaitForSecondsRealtime(0.5f);
        LogNotificationParams();
    }

    public static bool Enabled => PlayerPrefs.GetInt(SwitchKey, 1) != 0;

    /// <summary>The switch: off cancels what is pending, on schedules the set again.</summary>
    public void SetEnabled(bool on)
    {
        PlayerPrefs.SetInt(SwitchKey, on ? 1 : 0);
        if (on) SetNotification();
        else CancelAll();
    }

    public void SetNotification()
    {
        Log.Line("SET NOTIFICATION ");
        var s = scheduler;
        Run(() =>
        {
            for (int id = 0; id < 8; id++)
                if (!s.Cancel(id)) { Log.Line("CANCEL ERROR 4104124"); break; }
        });
        var texts = ReminderTexts.Build(PrefInfo1.Instance.GetCurrentLevel(), osDescription().Contains("5.0"));
        var random = Engine.Random;
        int[] pick = [random.Range(0, 8), random.Range(3, 4), 5, 6, 7, 8, 9, random.Range(10, 13)];
        for (int id = 0; id < 8; id++) Set(id, Delays[id], Title, texts[pick[id]], id);
    }

    /// <summary>Schedules one reminder <paramref name="delay"/> minutes from now.</summary>
    public void Set(int id, int delay, string title, string message, int type)
    {
        if (PrefInfo1.Instance.GetCurrentLevel() >= Controller.ChapterCount * Controller.LEVELS_PER_CHAPTER) return;
        var now = Now;
        int h = now.AddMinutes(delay).Hour;
        if (h >= 0 && h <= 9) delay += (10 - h) * 60; // quiet hours: arrives between 10:00 and 10:59 instead
        var at = now.AddMinutes(delay);
        _notificationId = id;
        notificationType = type;
        var s = scheduler;
        Run(() =>
        {
            Log.Line("SET NOTIFIACTION :" + delay + " " + at.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
            s.Schedule(id, at, title, message, type);
            Log.Line("NotificationTest: methods were performed!");
        });
    }

    /// <summary>Cancels reminders 0 to 19 (the last level was won, or the player switched them off).</summary>
    public void CancelAll()
    {
        var s = scheduler;
        Run(() => { for (int id = 0; id < 20; id++) s.Cancel(id); });
    }

    public void LogNotificationParams()
    {
        Log.Line("CHECK CLICK NOTI");
        if (OpenedThrough is { } p)
        {
            var name = string.Format(CultureInfo.InvariantCulture, "OPEN_NOTI_{0}_{1}", p.id, p.type);
            Log.Line(name + " :: " + p.type);
            if (RemoteConfigManager.Instance is { } remote) remote.LogEvent(name);
            else Analytics.LogEvent(name);
        }
        else Log.Line("App was not open via notification");
    }
}
