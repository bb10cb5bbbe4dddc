
namespace Tumblo.Game.services;

/// <summary>The small message pop-up, used to say that no advert is available.</summary>
public class MessageController : PanelInterface
{
    /// <summary>The screen in front before the message came up (the mediation notes it before it marks
    /// <see cref="screen.message"/>); closing the message gives it back, so the back key acts on that screen
    /// again and not on the message's <see cref="screen.endchapter"/>.</summary>
    public screen screenBehind = screen.home;

    protected override void OnEnable()
    {
        var c = Controller.Instance;
        if (c == null) return;
        if (c.current != screen.message) screenBehind = c.current;
        c.current = screen.endchapter;
    }

    public void OnClickOkButton() => Deactive();

    public override void ClosePanel()
    {
        var c = Controller.Instance;
        var offer = c?.get3StarPanel;
        if (offer != null && offer.gameObject.activeSelf) offer.isCountDown = true;
        gameObject.SetActive(false);
        if (c != null && (c.current == screen.endchapter || c.current == screen.message)) c.current = screenBehind;
    }
}
