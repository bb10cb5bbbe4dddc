using Tumblo.Engine;
using Tumblo.Engine.Diagnostics;
using Tumblo.Engine.UI;

namespace Tumblo.Game.ui;

/// <summary>
/// The press pattern of the small on-screen buttons: pointer down starts the press clip (the button squashes),
/// which plays <see cref="Sfx"/> at once and calls <see cref="DoActive"/> at its end; <see cref="DoActive"/> runs
/// the button's one game operation. A press while the clip still runs is dropped, so one press is one sound and
/// one operation.
/// </summary>
public abstract class PressButton : MonoBehaviour, IPointerDownHandler
{
    /// <summary>Seconds of the press clip: the sound plays at its start, the operation runs at its end.</summary>
    public const float PressClip = 0.12f;
    float pressedAt = -1;


    public virtual void OnPointerDown(PointerEventData eventData) => Press();

    /// <summary>The pointer-down handler: starts the press animation.</summary>
    public virtual void Press()
    {
        // the press clip: squash (the button's own), sound, then the operation
        if (pressedAt >= 0) return;
        pressedAt = 0;
        Sfx();
    }

    protected override void Update()
    {
        if (pressedAt < 0) return;
        pressedAt += Engine.Clock.unscaledDeltaTime;
        if (pressedAt < PressClip) return;
        pressedAt = -1;
        DoActive();
    }

    protected override void OnDisable() => pressedAt = -1;

    public virtual void Sfx() => ShellSound.Button();

    public void DoActive()
    {
        try { Operation(); }
        catch (Exception e) { Log.Line($"{GetType().Name} failed: {e.Message}"); }
        finally { pressedAt = -1; }
    }

    /// <summary>The one game operation this button stands for.</summary>
    protected abstract void Operation();
}

/// <summary>The pause panel's continue button: no animator and no pointer-down handler; its control calls
/// <see cref="Sfx"/> and <see cref="DoActive"/> directly.</summary>
public class Continue : MonoBehaviour
{
    protected override void Awake()
    {
        var b = GetComponent<Button>();
        if (b != null) { b.onClick.AddListener(Sfx); b.onClick.AddListener(DoActive); }
    }

    public void Sfx() => ShellSound.Button();
    public void DoActive() => Controller.Instance.pausePanel.OnClickContinueButton();
}

public class Cloud : PressButton { protected override void Operation() => Controller.Instance.settingPanel.OnClickCloudButton(); }
public class Fanpage : PressButton { protected override void Operation() => Controller.Instance.settingPanel.OnClickFanpageButton(); }
public class Home : PressButton { protected override void Operation() => Controller.Instance.OnClickButtonHome(); }
public class HomePause : PressButton { protected override void Operation() => Controller.Instance.pausePanel.MoveToHome(); }
public class NextLevelWin : PressButton { protected override void Operation() => WinGamePanel.Instance.OnNextLevelButton(); }
public class PauseButton : PressButton { protected override void Operation() => Controller.Instance.OnClickPauseButton(); }
public class ReplayBtn : PressButton { protected override void Operation() => GameOverPanel.Instance.OnClickReplayButton(); }
public class ReplayIG : PressButton { protected override void Operation() => Controller.Instance.Retry(); }
public class ReplayWinGame : PressButton { protected override void Operation() => WinGamePanel.Instance.OnClickReplayButton(); }
public class SelectChapter : PressButton { protected override void Operation() => Controller.Instance.OnClickChapterBtn(); }
public class Setting : PressButton { protected override void Operation() => HomeController.Instance.OnClickSettingButton(); }
public class ShopBtn : PressButton { protected override void Operation() => HomeController.Instance.OnClickShopBtn(); }
public class SkipButton : PressButton { protected override void Operation() => GameOverPanel.Instance.OnClickSkipButton(); }
public class X2Coin : PressButton { protected override void Operation() => WinGamePanel.Instance.OnClickX2CoinButton(); }
public class MusicOnPause : PressButton { protected override void Operation() => Controller.Instance.pausePanel.OnClickSoundOn(); }
public class MusicOffPause : PressButton { protected override void Operation() => Controller.Instance.pausePanel.OnClickSoundOff(); }
public class SoundOnPause : PressButton { protected override void Operation() => Controller.Instance.pausePanel.OnClickSfxOn(); }
public class SoundOffPause : PressButton { protected override void Operation() => Controller.Instance.pausePanel.OnClickSfxOff(); }
public class MusicOnSetting : PressButton { protected override void Operation() => Controller.Instance.settingPanel.OnClickMusicOnButton(); }
public class MusicOffSetting : PressButton { protected override void Operation() => Controller.Instance.settingPanel.OnClickMusicOffButton(); }
public class SoundOnSetting : PressButton { protected override void Operation() => Controller.Instance.settingPanel.OnClickSoundOnButton(); }
public class SoundOffSetting : PressButton { protected override void Operation() => Controller.Instance.settingPanel.OnClickSoundOffButton(); }
public class NotiOnSetting : PressButton { protected override void Operation() => Controller.Instance.settingPanel.OnClickNotiOnButton(); }
public class NotiOffSetting : PressButton { protected override void Operation() => Controller.Instance.settingPanel.OnClickNotiOffButton(); }

/// <summary>Pages the level screen forward; a second press before the page turned is dropped.</summary>
public class NextChapter : PressButton
{
    public LevelButtonManager? levelButtonManager;
    public bool isClick;

    public override void Press()
    {
        if (isClick) return;
        isClick = true;
        Log.Line("Nextttt");
        base.Press();
    }

    protected override void Operation()
    {
        try { levelButtonManager?.NextChapter(); }
        finally
        {
            Log.Line("EndActive");
            isClick = false;
        }
    }
}

public class PreviousChapter : PressButton
{
    public LevelButtonManager? levelButtonManager;
    protected override void Operation() => levelButtonManager?.Previoushapter();
}
