
namespace Tumblo.Game.ui;

// Presses the scene binds to operations that have no button class of their own: each is one sound and one call.

/// <summary>The home screen's play button.</summary>
public class ButtonPlayNow : PressButton { protected override void Operation() => HomeController.Instance.OnClickPlayNowBtn(); }
/// <summary>The HUD's skip button.</summary>
public class SkipInLevel : PressButton { protected override void Operation() => GameUI.Instance.SkipLevelIngame(); }
public class WatchFor3Stars : PressButton { protected override void Operation() => Controller.Instance.OnClick3Star(); }
public class CloseThirdStar : PressButton { protected override void Operation() => Controller.Instance.get3StarPanel.OnClickBackBtn(); }
/// <summary>QUIT acts on the press itself: the window closes at once, and a drive session ends with the tap's answer.</summary>
public class QuitYes : PressButton
{
    public override void Press()
    {
        Sfx();
        DoActive();
    }

    protected override void Operation() => Exit.Instance?.Quit();
}
public class QuitNo : PressButton
{
    protected override void Operation()
    {
        Exit.Instance?.Deactive();
        Controller.Instance.current = screen.home;
    }
}
public class MessageOk : PressButton { protected override void Operation() => Controller.Instance.messagePanel.OnClickOkButton(); }
public class NoAdsOk : PressButton { protected override void Operation() => Controller.Instance.notiNoAdsAvail.OnClickOkButton(); }
public class RateConfirm : PressButton { protected override void Operation() => Controller.Instance.ratePanel.OnClickRate(); }
public class ComingSoonOk : PressButton { protected override void Operation() => Controller.Instance.notiComingSoon.OnClickOkButton(); }
public class StartNextChapter : PressButton { protected override void Operation() => Controller.Instance.notiNextChapter.OnClickStartNowBtn(); }

/// <summary>One star of the rating prompt (1 to 5).</summary>
public class RateStar : PressButton
{
    public int id;
    public override void Sfx() { }
    protected override void Operation() => Controller.Instance.ratePanel.OnClickStar(id);
}

/// <summary>The thank-you panel after a rating: goes on to the next level.</summary>
public class ThanksContinue : PressButton
{
    protected override void Operation()
    {
        GetComponentInParent<ThankPanel>()?.gameObject.SetActive(false);
        HomeController.Instance.OnClickPlayNowBtn();
    }
}
