using Tumblo.Engine;
using Tumblo.Engine.UI;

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
    /// <summary>Starts the close animation (its <see cref="CloseClip"/>), which ends in <see cref="ClosePanel"/>; a notice
    /// without one must be closed through its own close or hide operations.</summary>
    public virtual void Deactive()
    {
        var close = GetComponent<CloseClip>();
        if (close != null) close.Play(ClosePanel);
    }

    /// <summary>End of the close animation; derived notices hide themselves and continue the game flow here.</summary>
    public virtual void ClosePanel() { }

    public virtual void SetUp() => Active();

    public virtual void Active()
    {
        gameObject.SetActive(true);
    }

    /// <summary>Whether the close animation is running (a second close request waits for it).</summary>
    public bool IsClosing => GetComponent<CloseClip>() is { playing: true };
}
