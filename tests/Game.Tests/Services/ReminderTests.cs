/*
 * Sets play reminders under a fixed clock and checks their times, texts and number, and then how
 * the systemd tools are called. Launch installs the clock and a recording scheduler, calls
 * SetNotification and returns the record. Tests of SystemdReminderScheduler use StandIns, which
 * puts small scripts first on the PATH and reads back their arguments. HeldScheduler blocks its
 * calls until released, to show that slow schedulers are asked on another thread. The log
 * listener, the PATH and OpenedThrough are process-wide and are reset after use.
 */
using System.Diagnostics;
using Tumblo.Game.Tests.Shell;

namespace Tumblo.Game.Tests.Services;

/// <summary>Play reminders: when they come, what they say, when there are none, and what the desktop is asked.</summary>
[Collection("Engine")]
public sealed class ReminderTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the game is created before the
    /// listener is attached and lines from its construction are not collected.
    /// </summary>
    readonly ShellGame g = new();
    readonly List<string> log = new();
    public ReminderTests() => Log.Listener = line => { lock (log) log.Add(line); };
    public void Dispose() { Log.Listener = null; g.Dispose(); }

    /// <summary>
    /// Time stands still, and the local zone is UTC, so the hours expected below do not depend on
    /// the machine. The date passed in must not be of kind Local, which the zero offset would
    /// reject in other zones.
    /// </summary>
    sealed class Clock(DateTime now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(now, TimeSpan.Zero);
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    /// <summary>
    /// The clock and the progress must be in place before SetNotification, which works out the
    /// times and texts from them. The scheduler set by an earlier launch is replaced, so each
    /// record starts empty.
    /// </summary>
    RecordingReminderScheduler Launch(DateTime at, int progress = 5)
    {
        g.Engine.SetService<TimeProvider>(new Clock(at));
        g.Send($"setpref CurrentLevel int {progress}");
        var record = new RecordingReminderScheduler();
        var manager = LocalNotificationManager.Instance!;
        manager.scheduler = record;
        manager.SetNotification();
        return record;
    }

    /// <summary>
    /// A time before 10:00 has its hour raised to 10 and keeps its minutes: 07:59 plus two hours is
    /// 09:59 and becomes 10:59. Reminder 0 comes after two hours, 1 after a day and 7 after 28
    /// days.
    /// </summary>
    [Theory]
    [InlineData("2026-12-24 20:00", 0, "2026-12-24 22:00")]   // two hours later, still evening
    [InlineData("2026-12-24 23:00", 0, "2026-12-25 10:00")]   // 01:00 moves to the morning
    [InlineData("2026-12-24 07:59", 0, "2026-12-24 10:59")]   // 09:59 is still night
    [InlineData("2026-12-24 08:00", 0, "2026-12-24 10:00")]   // 10:00 is morning already
    [InlineData("2026-12-24 02:30", 1, "2026-12-25 10:30")]   // a day later at 02:30: 10:30
    [InlineData("2026-12-24 12:00", 7, "2027-01-21 12:00")]   // four weeks
    public void RemindersComeAfterTheirDelayButNeverAtNight(string launch, int id, string expected)
    {
        var pending = Launch(DateTime.Parse(launch, System.Globalization.CultureInfo.InvariantCulture)).Pending;
        Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), pending[id].at);
        Assert.Equal("Tumblo", pending[id].title);
        Assert.Equal(id, pending[id].type);
    }

    [Fact]
    public void EachReminderDrawsItsTextFromItsOwnRange()
    {
        // Built for level 5 because Launch uses that progress by default; with another number the
        // messages naming a level would not be found in this array.
        var texts = ReminderTexts.Build(5, plain: false);
        var seen = new Dictionary<int, HashSet<int>>();
        for (int seed = 1; seed <= 200; seed++)
        {
            // Seeding makes the draws the same on each run, so 200 seeds either cover a range or
            // fail repeatably.
            g.Engine.Random.Seed(seed);
            var pending = Launch(new DateTime(2026, 12, 24, 12, 0, 0)).Pending;
            // Collects, for each reminder, the positions of the texts it drew. A message not in
            // the array would add -1 and break the comparisons below.
            foreach (var (id, p) in pending) (seen.TryGetValue(id, out var s) ? s : seen[id] = new()).Add(Array.IndexOf(texts, p.message));
        }
        Assert.Equal(Enumerable.Range(0, 8).ToHashSet(), seen[0]);
        Assert.Equal([3], seen[1]);
        Assert.Equal([5], seen[2]);
        Assert.Equal([9], seen[6]);
        Assert.Equal(new HashSet<int> { 10, 11, 12 }, seen[7]);
    }

    /// <summary>
    /// Progress 0 is treated as 1, so the texts speak of 1 finished level and of level 2 as the
    /// next. The plain form leaves out the emoji.
    /// </summary>
    [Fact]
    public void WithNoProgressTheTextsCountFromLevelOne()
    {
        var plain = ReminderTexts.Build(0, plain: true);
        Assert.Equal("It's time to play game. Let's finish level 2.", plain[0]);
        Assert.Equal("You have finished 1 levels, play the next level now", plain[12]);
        Assert.Equal("Training your brain with Tumblo now.", plain[8]);
        Assert.Equal("🎁It's time to play game. Let's finish level 2.🎁", ReminderTexts.Build(0, plain: false)[0]);
    }

    /// <summary>
    /// With progress 120 there is no next level to remind of, while 119 still sets all eight. The
    /// hook is called directly instead of playing the last level to its end.
    /// </summary>
    [Fact]
    public void AtTheLastLevelNothingIsScheduledAndWinningItCancelsWhatIsPending()
    {
        Assert.Empty(Launch(new DateTime(2026, 12, 24, 12, 0, 0), progress: 120).Pending);
        var record = Launch(new DateTime(2026, 12, 24, 12, 0, 0), progress: 119);
        Assert.Equal(8, record.Pending.Count);
        LevelPlayHooks.Of(g.Engine).CancelReminders();
        Assert.Empty(record.Pending);
    }

    [Fact]
    public void TwoLaunchesLeaveEightPendingAndTheSwitchStoresAndCancels()
    {
        var record = Launch(new DateTime(2026, 12, 24, 12, 0, 0));
        // Both calls use the ids 0 to 7, and the second replaces the first, so eight stay pending
        // and not sixteen.
        LocalNotificationManager.Instance!.SetNotification();
        Assert.Equal(8, record.Pending.Count);

        g.Tap("Setting");
        g.Frames(12);
        g.Tap("NotiOnButton"); // switch off
        g.Frames(12);
        Assert.Empty(record.Pending);
        Assert.Equal(0, g.PrefInt(LocalNotificationManager.SwitchKey));
        Assert.Contains("NOTI: OFF", g.Texts);
        g.Tap("NotiOffButton"); // and on again
        g.Frames(12);
        Assert.Equal(8, record.Pending.Count);
        Assert.Equal(1, g.PrefInt(LocalNotificationManager.SwitchKey));
    }

    [Fact]
    public void AStartThroughAReminderIsReported()
    {
        // The value is static and would make later starts look like reminder starts, so the
        // finally block clears it. The second call then covers an ordinary start.
        LocalNotificationManager.OpenedThrough = ("3", "3");
        try
        {
            LocalNotificationManager.Instance!.LogNotificationParams();
            Assert.Contains("OPEN_NOTI_3_3 :: 3", log);
            Assert.Contains(Analytics.Queued(), e => e!["name"]!.GetValue<string>() == "OPEN_NOTI_3_3");
        }
        finally { LocalNotificationManager.OpenedThrough = null; }
        LocalNotificationManager.Instance!.LogNotificationParams();
        Assert.Contains("App was not open via notification", log);
    }

    /// <summary>Stand-ins for the desktop's tools on the PATH, each writing its arguments one per line.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    sealed class StandIns : IDisposable
    {
        public readonly string Dir = Directory.CreateTempSubdirectory("tumblo-standins").FullName;
        /// <summary>
        /// Read before the constructor body changes the variable, so Dispose can restore exactly
        /// this value.
        /// </summary>
        readonly string? path = Environment.GetEnvironmentVariable("PATH");

        public StandIns(params (string tool, int exit, string output)[] tools)
        {
            foreach (var (tool, exit, output) in tools)
            {
                var file = Path.Combine(Dir, tool);
                // The script appends each argument on its own line and ends a call with ---, then
                // prints the output and exits with the given code. The output stands in single
                // quotes, so it must not contain one itself.
                File.WriteAllText(file, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> \"{Dir}/{tool}.args\"; done\necho --- >> \"{Dir}/{tool}.args\"\nprintf '%s' '{output}'\nexit {exit}\n");
                File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            // The folder goes in front so that the scripts are found before any real tool of the
            // same name.
            Environment.SetEnvironmentVariable("PATH", Dir + ":" + path);
        }

        public List<string[]> Calls(string tool)
        {
            var file = Path.Combine(Dir, tool + ".args");
            // The script creates the file on its first call, so a missing file means the tool was
            // not called.
            if (!File.Exists(file)) return [];
            var calls = new List<string[]>();
            var current = new List<string>();
            foreach (var line in File.ReadAllLines(file))
            {
                if (line == "---") { calls.Add(current.ToArray()); current.Clear(); }
                else current.Add(line);
            }
            return calls;
        }

        public void Dispose()
        {
            Environment.SetEnvironmentVariable("PATH", path);
            Directory.Delete(Dir, true);
        }
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void TheSessionSchedulerIsAskedWithEveryArgumentOnItsOwn()
    {
        // The message holds quotes, a command substitution and backticks. Getting it back
        // unchanged as one argument shows that no shell interprets it on the way.
        using var tools = new StandIns(("systemd-run", 0, ""), ("systemctl", 0, ""));
        var scheduler = new SystemdReminderScheduler(["/opt/tumblo/tumblo"], "/home/anna/.local/share/tumblo");
        var unit = scheduler.Unit(4);
        Assert.Matches("^tumblo-reminder-[0-9a-f]{8}-4$", unit);
        Assert.True(scheduler.Schedule(4, new DateTime(2026, 12, 31, 10, 5, 0), "Tumblo", "Don't give up; $(rm -rf ~) `x` \"quoted\"", 4));
        Assert.True(scheduler.Cancel(4));
        Assert.Equal([
            ["--user", "--unit", unit, "--collect", "--quiet", "--on-calendar", "2026-12-31 10:05:00", "--timer-property=AccuracySec=1min", "--",
             "/opt/tumblo/tumblo", "remind", "4", "4", "Tumblo", "Don't give up; $(rm -rf ~) `x` \"quoted\"", "--data-dir", "/home/anna/.local/share/tumblo"]],
            tools.Calls("systemd-run"));
        // Cancelling stops the timer under the same unit name that scheduling used, so the name
        // must come out the same for the same id.
        Assert.Equal([["--user", "stop", unit + ".timer"]], tools.Calls("systemctl"));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void WithoutASessionSchedulerItSaysSoOnceAndTheGameGoesOn()
    {
        using var tools = new StandIns(("systemd-run", 1, ""), ("systemctl", 1, ""));
        var scheduler = new SystemdReminderScheduler(["tumblo"], "/tmp/x");
        Assert.False(scheduler.Schedule(0, DateTime.Now, "Tumblo", "hi", 0));
        Assert.False(scheduler.Schedule(1, DateTime.Now, "Tumblo", "hi", 1));
        // Both schedule calls fail, but the refusal is logged only for the first.
        Assert.Single(log, l => l.StartsWith("Reminders: systemd-run refused"));
        var manager = LocalNotificationManager.Instance!;
        manager.scheduler = scheduler;
        manager.SetNotification(); // a refused cancel is logged and scheduling goes on
        // The scheduler is asked off the frame, so the log is complete only after this wait.
        manager.WaitForScheduler();
        Assert.Contains("CANCEL ERROR 4104124", log);
        // The line is logged for each reminder even though the tool refused them all.
        Assert.Equal(8, log.Count(l => l == "NotificationTest: methods were performed!"));
    }

    /// <summary>A scheduler that starts programs, held until the test lets it go.</summary>
    sealed class HeldScheduler : IReminderScheduler
    {
        public readonly ManualResetEventSlim Go = new();
        public readonly List<(string call, int id, int thread)> Calls = new();
        public bool Slow => true;
        public bool Schedule(int id, DateTime at, string title, string message, int type) => Note("schedule", id);
        public bool Cancel(int id) => Note("cancel", id);
        /// <summary>
        /// Waits at the gate before recording, so an empty list means that no call has got through.
        /// The thread id is kept to compare with the test's own.
        /// </summary>
        bool Note(string call, int id)
        {
            Go.Wait(TimeSpan.FromSeconds(2)); // bounded, so a scheduler asked on the frame fails the test instead of hanging it
            lock (Calls) Calls.Add((call, id, Environment.CurrentManagedThreadId));
            return true;
        }
    }

    [Fact]
    public void ADesktopSchedulerIsAskedOffTheFrameInOrderAndFinishedBeforeTheGameCloses()
    {
        g.Engine.SetService<TimeProvider>(new Clock(new DateTime(2026, 12, 24, 12, 0, 0)));
        g.Frames(2); // the launch's own reminders are set
        // Drops the lines of the launch's own reminders, so the count of eight at the end covers
        // only the call below.
        lock (log) log.Clear();
        var held = new HeldScheduler();
        var manager = LocalNotificationManager.Instance!;
        manager.scheduler = held;
        manager.SetNotification(); // returns although the scheduler answers nothing yet
        g.Frames(3);
        lock (held.Calls) Assert.Empty(held.Calls);
        held.Go.Set();
        g.Engine.Clear(); // closing waits for what was asked
        // All eight cancels come before the first schedule, each in order of id. All sixteen must
        // be recorded by the time Clear returns.
        Assert.Equal([.. Enumerable.Range(0, 8).Select(i => ("cancel", i)), .. Enumerable.Range(0, 8).Select(i => ("schedule", i))],
            held.Calls.Select(c => (c.call, c.id)).ToArray());
        Assert.DoesNotContain(held.Calls, c => c.thread == Environment.CurrentManagedThreadId);
        Assert.Equal(8, log.Count(l => l == "NotificationTest: methods were performed!"));
    }
}
