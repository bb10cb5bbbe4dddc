/*
 * Builds two pop-in update buttons under one VersionUpdate component, which holds both and
 * receives their presses through its static Instance.
 */
using static Tumblo.Game.scene.ShellUi;

namespace Tumblo.Game.ui.home;

/// <summary>The update notice's button: opens the store page.</summary>
public class UpdateNowButton : PressButton
{
    protected override void Operation() => VersionUpdate.Instance?.OpenUpdate();
}

/// <summary>The home screen's two update notices (hidden until the remote settings speak of a version).</summary>
public static class VersionNotices
{
    public static VersionUpdate Build(Transform home, float y)
    {
        var root = Node("VersionUpdate", home, Top, new(900, 150), new(0, y));
        var update = root.gameObject.AddComponent<VersionUpdate>();
        // Set before the buttons exist, since Operation goes through it and a press does nothing
        // while it is null.
        VersionUpdate.Instance = update;
        update.newVersionText = Notice(root.transform, "NewVersionText", Tr("new_version", "A NEW VERSION IS OUT!"), ShellArt.Orange);
        update.updateText = Notice(root.transform, "UpdateText", Tr("check_updates", "CHECK FOR UPDATES"), ShellArt.Blue);
        return update;
    }

    static GameObject Notice(Transform parent, string name, Caption caption, Color color)
    {
        // Both notices get the same centred place and size, so showing them together would stack
        // one over the other.
        var button = Button<UpdateNowButton>(name, parent, caption, color, Center, new(760, 130), default, "next", 50);
        ShellMotion.AddPopIn(button);
        button.SetActive(false);
        return button;
    }
}
