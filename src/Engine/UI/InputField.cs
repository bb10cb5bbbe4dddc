using System.Text;

namespace Tumblo.Engine.UI;

/// <summary>
/// A one-line text field: a click (the <see cref="Button"/> on the same object) gives it the keyboard, typed
/// characters go in up to <see cref="characterLimit"/>, Backspace takes the last one off, Enter calls
/// <see cref="onSubmit"/> and Tab hands the keyboard to <see cref="next"/>. One field of an engine has the
/// keyboard at a time. A password field shows dots; <see cref="text"/> holds what was typed.
/// </summary>
public sealed class InputField : MonoBehaviour
{
    /// <summary>The label that shows the text (or its dots) and the caret.</summary>
    public Text? textComponent;
    /// <summary>Shown instead while the field is empty and has no keyboard.</summary>
    public Text? placeholder;
    public bool password;
    public int characterLimit = 64;
    public InputField? next;
    public UiEvent onSubmit { get; } = new();

    public string text { get; set; } = "";

    sealed class Focus { public InputField? field; }

    public bool isFocused => Holder.field == this;

    /// <summary>Whether a field of this engine has the keyboard (it then owns Tab, Enter and the letters).</summary>
    public static bool AnyFocused(GameEngine engine) => engine.GetService<Focus>()?.field is { isActiveAndEnabled: true };

    Focus Holder => Engine.GetOrCreateService(static _ => new Focus());

    protected internal override void Awake() => GetComponent<Button>()?.onClick.AddListener(Activate);

    /// <summary>Gives this field the keyboard.</summary>
    public void Activate() => Holder.field = this;

    public void Deactivate()
    {
        if (isFocused) Holder.field = null;
        Show();
    }

    protected internal override void OnDisable() => Deactivate();

    protected internal override void Update()
    {
        if (isFocused)
        {
            var input = InputState.Of(Engine);
            foreach (var rune in input.typedThisFrame.EnumerateRunes())
                if (!Rune.IsControl(rune) && text.Length + rune.Utf16SequenceLength <= characterLimit) text += rune.ToString();
            if (input.GetKeyDown(Key.Backspace) && text.Length > 0)
                text = char.IsLowSurrogate(text[^1]) && text.Length > 1 ? text[..^2] : text[..^1];
            if (input.GetKeyDown(Key.Tab) && next is not null) next.Activate();
            else if (input.GetKeyDown(Key.Enter)) onSubmit.Invoke();
        }
        Show();
    }

    void Show()
    {
        bool caret = isFocused && (Engine.Clock.unscaledTime % 1f) < 0.55f;
        if (textComponent is not null)
        {
            var shown = password ? new string('•', text.EnumerateRunes().Count()) : text;
            textComponent.supportRichText = false;
            textComponent.text = shown + (caret ? "|" : isFocused ? " " : "");
        }
        placeholder?.gameObject.SetActive(text.Length == 0 && !isFocused);
    }
}
