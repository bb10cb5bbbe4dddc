using System.Globalization;

namespace Tumblo.Game.localisation;

/// <summary>
/// Sits on a label and keeps it in the chosen language: the label shows the text stored under <see cref="key"/>,
/// or <see cref="defaultText"/> when the table has none. A text with placeholders ({0}, ...) is filled from
/// <see cref="args"/> each time, so composed captions ("LEVEL 7") change language with the rest.
/// </summary>
public class LanguageComponent : MonoBehaviour
{
    public string key = "";
    public string defaultText = "";
    public object[] args = [];
    public Text? text;

    bool registered;

    protected override void Start()
    {
        try
        {
            text ??= GetComponent<Text>() ?? throw new InvalidOperationException("no label");
            var manager = LanguageManager.Instance ?? throw new InvalidOperationException("no language manager");
            text.text = Compose(manager.LookUp(key, defaultText));
            if (!registered) manager.AddComponent(this);
            registered = true;
        }
        catch (InvalidOperationException)
        {
            Log.Line("ADD LOI LANGUAGE COMPONENT +" + gameObject.name);
            Destroy(this);
        }
    }

    /// <summary>Sets the label to the looked-up text (the default text without a manager).</summary>
    public void ReCheck()
    {
        text ??= GetComponent<Text>();
        if (text == null) return;
        var found = LanguageManager.Instance != null ? LanguageManager.Instance.LookUp(key, defaultText) : LanguageManager.Lines(defaultText);
        text.text = Compose(found);
    }

    /// <summary>Points the label at another key (and fills its placeholders) and shows it at once.</summary>
    public void Set(string newKey, string newDefault, params object[] newArgs)
    {
        key = newKey;
        defaultText = newDefault;
        args = newArgs;
        ReCheck();
    }

    string Compose(string found)
    {
        if (args.Length == 0) return found;
        try { return string.Format(CultureInfo.InvariantCulture, found, args); }
        catch (FormatException)
        {
            // a translation with broken placeholders: the English text still reads right
            return string.Format(CultureInfo.InvariantCulture, LanguageManager.Lines(defaultText), args);
        }
    }
}

/// <summary>Putting a label under a key from code.</summary>
public static class LanguageLabels
{
    /// <summary>Shows <paramref name="key"/> on the label (its <see cref="LanguageComponent"/> is added when
    /// missing), its placeholders filled from <paramref name="args"/>; it follows every later language change.</summary>
    public static LanguageComponent Localize(this Text label, string key, string defaultText, params object[] args)
    {
        var c = label.GetComponent<LanguageComponent>() ?? label.gameObject.AddComponent<LanguageComponent>();
        c.text = label;
        c.Set(key, defaultText, args);
        return c;
    }

    /// <summary>Shows <paramref name="text"/> as it is (a price, a name) on a label that may have shown a key.</summary>
    public static void Plain(this Text label, string text)
    {
        if (label.GetComponent<LanguageComponent>() is { } c) { c.key = ""; c.defaultText = text; c.args = []; }
        label.text = LanguageManager.Lines(text);
    }
}
