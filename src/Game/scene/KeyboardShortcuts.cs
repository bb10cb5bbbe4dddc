namespace Tumblo.Game.scene;

/// <summary>The keys that click the shell's buttons (the same buttons a tap clicks), by the buttons' object names.</summary>
public static class KeyboardShortcuts
{
    static readonly (string button, Key[] keys)[] Table =
    [
        ("ButtonPlayNow", [Key.Enter]),
        ("PauseButton", [Key.P]),
        ("ReplayIG", [Key.R]),
        ("Continue", [Key.P]),
        ("NextLevelWin", [Key.N, Key.Enter]),
        ("ReplayWinGame", [Key.R]),
        ("ReplayBtn", [Key.R]),
    ];

    /// <summary>What the pause panel tells the player.</summary>
    public const string Help = "ARROWS move · SPACE drops · R replays\nP pauses · TAB picks a button · ESC back";

    public static void Assign(Transform ui)
    {
        foreach (var button in ui.GetComponentsInChildren<Button>(includeInactive: true))
            foreach (var (name, keys) in Table)
                if (button.name == name) button.shortcuts = keys;
    }
}
