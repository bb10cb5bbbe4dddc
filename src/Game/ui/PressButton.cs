using System.Numerics;

namespace Tumblo.Game.ui;

/// <summary>
/// The press pattern of the small on-screen buttons: pointer down sets the flag "Active" on the button's animator
/// (<see cref="anim"/>), whose press clip squashes the button, calls <see cref="Sfx"/> at its start and
/// <see cref="DoActive"/> at its end; <see cref="DoActive"/> runs the button's one game operation and clears the
/// flag. A press while the flag is set is dropped, so one press is one sound and one operation.
/// </summary>
public abstract class PressButton : MonoBehaviour, IPointerDownHandler
{
    /// <summary>The animator flag a press sets.</summary>
    public const string Flag = "Active";
    /// <summary>Seconds of the press clip: the sound plays at its start, the operation runs at its end.</summary>
    public const float PressClip = 0.12f;

    /// <summary>The button's animator, looked up when the button starts (one with the press clip is added when
    /// the scene gave it none).</summary>
    public Animator? anim;

    protected override void Start() => _ = Anim;

    Animator Anim => anim != null ? anim : anim = GetComponent<Animator>() ?? ShellMotion.AddPress(gameObject);

    public virtual void OnPointerDown(PointerEventData eventData) => Press();

    /// <summary>The pointer-down handler: starts the press animation.</summary>
    public virtual void Press()
    {
        var a = Anim;
        if (a.GetBool(Flag)) return;
        a.SetBool(Flag, true);
    }

    /// <summary>Hidden mid-press: the press is dropped, and the squash must not stay on the button.</summary>
    protected override void OnDisable()
    {
        if (anim != null && anim.IsInState("Press")) transform.localScale = Vector3.One;
    }

    public virtual void Sfx() => ShellSound.Button();

    public void DoActive()
    {
        try { Operation(); }
        catch (Exception e) { Log.Line($"{GetType().Name} failed: {e.Message}"); }
        finally { if (anim != null && !anim.IsDestroyed) anim.SetBool(Flag, false); }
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

    // hidden mid-press, the operation never comes: the next press must count again
    protected override void OnDisable()
    {
        base.OnDisable();
        isClick = false;
    }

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
