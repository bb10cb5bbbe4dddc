
namespace Tumblo.Game.ui;

/// <summary>The quit confirmation.</summary>
public class Exit : Panel
{
    public static Exit? Instance;

    public override void Init() => Instance = this;

    public override void SetUp()
    {
        Controller.Instance.current = screen.quit;
        base.SetUp();
    }

    /// <summary>Ends the application: whoever runs the game (the window, a drive session) ends the run.</summary>
    public void Quit()
    {
        Log.Line("Quit!!!");
        Application.Of(Engine).Quit();
    }

    /// <summary>Sets the animation flag "Close": the close clip ends in <see cref="OnClose"/> (at once when there is
    /// nothing to animate).</summary>
    public override void Deactive()
    {
        var anim = GetComponent<Animator>();
        if (anim != null && anim.isActiveAndEnabled) anim.SetTrigger(PanelInterface.CloseFlag);
        else OnClose();
    }

    public void OnClose()
    {
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}

/// <summary>A message box; the back key waits while it is up, and closing it goes on to the next level.</summary>
public class MessagePanel : PanelInterface
{
    protected override void OnEnable()
    {
        if (Controller.Instance != null) Controller.Instance.canBack = false;
    }

    public void OnClickOkButton() => Deactive();

    public override void ClosePanel()
    {
        gameObject.SetActive(false);
        Controller.Instance.NextLevel();
        Controller.Instance.canBack = true;
    }
}

/// <summary>Inside the rating prompt: a press closes the prompt it sits in.</summary>
public class OnClickImgOG : MonoBehaviour, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData)
    {
        var rate = GetComponentInParent<services.RatePanel>();
        rate?.ClosePanel();
    }
}

/// <summary>Development helpers bound in the scene.</summary>
public class Test : MonoBehaviour
{
    public void ShowDebug() => Log.Line("Setting!!!");

    public void DisableButton(GameObject target)
    {
        ShellSound.Button();
        Log.Line("Disable!!!");
        var b = target.GetComponent<Button>();
        if (b != null) b.interactable = false;
    }
}

/// <summary>Marker: carries no behaviour.</summary>
public class BackButton : MonoBehaviour { }
/// <summary>Marker: carries no behaviour.</summary>
public class ThankPanel : MonoBehaviour { }
/// <summary>Marker: carries no behaviour.</summary>
public class TopButton : MonoBehaviour { }
