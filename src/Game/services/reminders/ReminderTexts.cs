namespace Tumblo.Game.services.reminders;

/// <summary>The reminders' fourteen texts, plain or with their little pictures, for stored progress L.</summary>
public static class ReminderTexts
{
    public static string[] Build(int progress, bool plain)
    {
        int l = progress == 0 ? 1 : progress;
        (string plain, string before, string after)[] texts =
        [
            ($"It's time to play game. Let's finish level {l + 1}.", "🎁", "🎁"),
            ("The stickman is calling you.", "🤩", "🤩"),
            ("Let's challenge yourself with new puzzle.", "🤩", "🎁"),
            ("Hi. Let's Tumblo with the stickman.", "⏰", "🎁"),
            ("Break the glass and win new challenges.", "🤩", "🎁"),
            ("New challenges are waiting for you.", "🤩", "🎁"),
            ("Don't give up, you can pass this level.", "🎁", "🎁"),
            ("Play Tumblo and challenge your friends.", "🎁", "🎁"),
            ("Training your brain with Tumblo now.", "⏰", "🎁"),
            ("Don't forget the stickman, play with him now.", "🤩", "🤩"),
            ($"You are very smart, let's play level {l + 1}", "🤩", "🤩"),
            ("Play Tumblo to challenge your brain.", "🤩", "🎁"),
            ($"You have finished {l} levels, play the next level now", "🎁", "🎁"),
            ("Good job, let's have fun with Tumblo.", "🎁", "🤩"),
        ];
        return texts.Select(t => plain ? t.plain : t.before + t.plain + t.after).ToArray();
    }
}
