namespace Tumblo.Game.services.reminders;

/// <summary>The reminders' fourteen texts in the chosen language, plain or with their little pictures, for stored progress L.</summary>
public static class ReminderTexts
{
    public static string[] Build(int progress, bool plain)
    {
        int l = progress == 0 ? 1 : progress;
        (string plain, string before, string after)[] texts =
        [
            ("It's time to play game. Let's finish level {0}.", "🎁", "🎁"),
            ("The stickman is calling you.", "🤩", "🤩"),
            ("Let's challenge yourself with new puzzle.", "🤩", "🎁"),
            ("Hi. Let's Tumblo with the stickman.", "⏰", "🎁"),
            ("Break the glass and win new challenges.", "🤩", "🎁"),
            ("New challenges are waiting for you.", "🤩", "🎁"),
            ("Don't give up, you can pass this level.", "🎁", "🎁"),
            ("Play Tumblo and challenge your friends.", "🎁", "🎁"),
            ("Training your brain with Tumblo now.", "⏰", "🎁"),
            ("Don't forget the stickman, play with him now.", "🤩", "🤩"),
            ("You are very smart, let's play level {0}", "🤩", "🤩"),
            ("Play Tumblo to challenge your brain.", "🤩", "🎁"),
            ("You have finished {0} levels, play the next level now", "🎁", "🎁"),
            ("Good job, let's have fun with Tumblo.", "🎁", "🤩"),
        ];
        // in the player's language ("reminder_0" … "reminder_13"); {0} is the next level, or the levels finished in text 12
        return texts.Select((t, i) =>
        {
            var text = LanguageManager.Instance != null ? LanguageManager.Instance.LookUp("reminder_" + i, t.plain) : t.plain;
            text = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, i == 12 ? l : l + 1);
            return plain ? text : t.before + text + t.after;
        }).ToArray();
    }
}
