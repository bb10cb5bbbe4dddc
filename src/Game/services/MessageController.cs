using Tumblo.Engine;
using Tumblo.Game.ui;

namespace Tumblo.Game.services;

/// <summary>The small message pop-up, used to say that no advert is available.</summary>
public class MessageController : PanelInterface
{
    protected override void OnEnable()
    {
        if (Controller.Instance != null) Controller.Instance.current = screen.endchapter;
    }

    public void OnClickOkButton() => Deactive();

    public override void ClosePanel()
    {
        var offer = Controller.Instance?.get3StarPanel;
        if (offer != null && offer.gameObject.activeSelf) offer.isCountDown = true;
        gameObject.SetActive(false);
    }
}
