namespace Tumblo.Game.ui.notices;

/// <summary>
/// Tells the player that a level cannot be played (its file is missing or broken): a small notice over the
/// screen they stay on. The back key or OK closes it and gives that screen back.
/// </summary>
public class NotiLevelUnavailable : MessageController
{
    public Text titleText = null!, bodyText = null!;
    /// <summary>The level the notice is about.</summary>
    public int level;

    /// <summary>The message, broken into lines that fit the card.</summary>
    public const string Body = "Sorry, this level can't be\nplayed right now. Please try\nagain after an update.";

    public void Show(int level)
    {
        this.level = level;
        titleText.Localize("level_n", "LEVEL {0}", level);
        bodyText.Localize("level_unavailable", Body);
        SetUp();
    }
}

/// <summary>The level notice's OK button.</summary>
public class LevelUnavailableOk : PressButton
{
    protected override void Operation() => Controller.Instance.notiLevelUnavailable?.OnClickOkButton();
}
