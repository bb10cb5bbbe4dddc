namespace Tumblo.Engine.UI;

/// <summary>The tints a button multiplies into its target graphic.</summary>
public readonly record struct ButtonColors(Color normalColor, Color pressedColor, Color disabledColor)
{
    public static ButtonColors Default => new(Color.white, new Color(0.82f, 0.82f, 0.82f), new Color(0.75f, 0.75f, 0.75f, 0.55f));
}

/// <summary>
/// A pressable control: tints its target graphic for normal, pressed and disabled, optionally squashes while
/// held, and calls <see cref="onClick"/> when a press is released over it. Other components on the same
/// object can take the raw pointer events by implementing the pointer handler interfaces; none of them hear
/// anything while the button is not <see cref="interactable"/>.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    bool interactableFlag = true;

    /// <summary>Whether the button takes presses.</summary>
    public bool interactable
    {
        get => interactableFlag;
        set
        {
            if (interactableFlag == value) return;
            interactableFlag = value;
            if (!value) isPressed = false;
            Refresh();
        }
    }

    /// <summary>The graphic tinted for the button's states (defaults to a graphic on the same object).</summary>
    public Graphic? targetGraphic { get; set; }
    public ButtonColors colors { get; set; } = ButtonColors.Default;
    /// <summary>Scale while held (0.92 squashes by 8 %); 1 leaves the size alone. Drawing only, not the pose.</summary>
    public float pressedScale { get; set; } = 1f;

    public UiEvent onClick { get; } = new();

    /// <summary>Keys that click the button while it shows and nothing covers it (R for replay, P for pause).</summary>
    public Key[] shortcuts { get; set; } = [];

    [NonSerialized] bool isPressed;
    public bool pressed => isPressed;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
        _ = rectTransform;
    }

    protected internal override void OnEnable() => Refresh();

    protected internal override void OnDisable()
    {
        isPressed = false;
        Refresh();
        if (targetGraphic is not null && !targetGraphic.IsDestroyed) targetGraphic.tint = Color.white;
    }

    void Refresh()
    {
        if (IsDestroyed) return;
        var tint = !interactableFlag ? colors.disabledColor : isPressed ? colors.pressedColor : colors.normalColor;
        if (targetGraphic is not null && !targetGraphic.IsDestroyed) targetGraphic.tint = tint;
        var rt = GetComponent<RectTransform>();
        if (rt is not null) rt.extraScale = isPressed ? pressedScale : 1f;
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        if (!interactableFlag) return;
        isPressed = true;
        Refresh();
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
        isPressed = false;
        Refresh();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        if (!interactableFlag || !isActiveAndEnabled) return;
        onClick.Invoke();
    }

    /// <summary>Runs the click as if the button was pressed and released (scripts, keyboard shortcuts).</summary>
    public void Click()
    {
        if (interactableFlag && isActiveAndEnabled) onClick.Invoke();
    }
}
