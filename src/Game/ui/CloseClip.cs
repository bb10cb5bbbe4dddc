
namespace Tumblo.Game.ui;

/// <summary>
/// Plays a panel's close clip on its animator (the trigger "Close" of <see cref="ShellMotion.Panel"/>) and calls
/// back when the clip's <c>ClosePanel</c> event comes; for panels that close to something other than
/// <see cref="PanelInterface.ClosePanel"/>, such as the pause panel's return to the game.
/// </summary>
public class CloseClip : MonoBehaviour
{
    /// <summary>Not needed any more: the panel's animator knows its card.</summary>
    public Transform? card;
    Action? done;

    public bool playing => done != null;

    public void Play(Action onDone)
    {
        if (done != null) return;
        var anim = GetComponent<Animator>();
        if (!gameObject.activeInHierarchy || anim == null || !anim.isActiveAndEnabled) { onDone(); return; }
        done = onDone;
        anim.SetTrigger(PanelInterface.CloseFlag);
    }

    protected override void OnDisable() => done = null;

    // the close clip's end event
    void ClosePanel()
    {
        var d = done;
        done = null;
        d?.Invoke();
    }
}
