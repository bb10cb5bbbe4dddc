
/*
 * Shared base for lists of selectable buttons: the list type leaves building and choosing to its
 * subclasses, and a button passes its selection up to the list it was bound to. Init makes that
 * binding, so it comes before any selection; SetUp then supplies the data.
 */
namespace Tumblo.Game.ui;

/// <summary>A list of selectable buttons (the chapter and level lists).</summary>
public abstract class ButtonManager : MonoBehaviour, ICleanable
{
    protected Transform? content;
    protected Transform? _transform;
    public ButtonManager? next;
    public ButtonManager? previous;
    public Data? data;
    public List<ButtonAbstract> list = new();
    protected bool isInit;

    public abstract void Clean();
    public abstract void Init();
    public abstract void SetUp(Data data);
    public abstract void Refresh();
    public abstract void OnSelected(ButtonAbstract button);
    public virtual void Active() => gameObject.SetActive(true);
    public virtual void Deactive() => gameObject.SetActive(false);

    /// <summary>
    /// Goes through the virtual Deactive, so a subclass that overrides it changes Hide as well.
    /// </summary>
    public void Hide() => Deactive();
    public void Show() => Active();
}

/// <summary>One member of a <see cref="ButtonManager"/>'s list.</summary>
public abstract class ButtonAbstract : MonoBehaviour, ICleanable
{
    protected Transform? _transform;
    public ButtonManager? manager;
    public ButtonAbstract? next;
    public ButtonAbstract? previous;
    public Data? data;
    protected bool isInit;

    /// <summary>
    /// Leaves next, previous and the manager's own list untouched; an override that skips the base
    /// call leaves manager unset.
    /// </summary>
    public virtual void Init(ButtonManager manager)
    {
        this.manager = manager;
        _transform = transform;
        isInit = true;
    }

    /// <summary>
    /// Only stores the reference; nothing is redrawn here.
    /// </summary>
    public virtual void SetUp(Data data) => this.data = data;
    public abstract void Refresh();
    public virtual void Sfx() => ShellSound.Button();
    public abstract void Clean();
    /// <summary>
    /// Before Init has set a manager, a selection is silently dropped.
    /// </summary>
    public virtual void OnSelected() => manager?.OnSelected(this);
}

/// <summary>A plain button whose press sound is bound in the scene.</summary>
public class ButtonUI : MonoBehaviour
{
    public virtual void Sfx() => ShellSound.Button();
}
