
namespace Tumblo.Game.ui;

/// <summary>A full panel shown and hidden as a whole (pause, settings, shop, win, game over, quit).</summary>
public abstract class Panel : MonoBehaviour, OnBack
{
    public virtual void Deactive() => gameObject.SetActive(false);
    public virtual void SetUp() => Active();
    public virtual void Refresh() { }
    public virtual void Active() => gameObject.SetActive(true);
    /// <summary>Every panel provides it.</summary>
    public abstract void Init();
    public virtual void Back() { }
    public virtual void Close() { }
    public virtual void OnBack() { }
}

/// <summary>A pop-up notice that closes through its close animation, which ends in <see cref="ClosePanel"/>.</summary>
public abstract class PanelInterface : MonoBehaviour
{
    /// <summary>Sets the animation flag "Close" on the notice's animator: its close clip ends in <see cref="ClosePanel"/>.
    /// A notice without an animator must be closed through its own close or hide operations; a hidden one has
    /// nothing to animate and closes at once.</summary>
    public virtual void Deactive()
    {
        var anim = GetComponent<Animator>();
        if (anim == null) return;
        if (anim.isActiveAndEnabled) anim.SetTrigger(CloseFlag);
        else ClosePanel();
    }

    /// <summary>The animator flag that plays the close clip.</summary>
    public const string CloseFlag = "Close";

    /// <summary>End of the close animation; derived notices hide themselves and continue the game flow here.</summary>
    public virtual void ClosePanel() { }

    public virtual void SetUp() => Active();

    public virtual void Active()
    {
        gameObject.SetActive(true);
    }

    /// <summary>Whether the close animation is running (a second close request waits for it).</summary>
    public bool IsClosing => GetComponent<Animator>() is { } a && a.isActiveAndEnabled
        && (a.GetTrigger(CloseFlag) || (a.IsInState("Close") && a.normalizedTime < 1f));
}
