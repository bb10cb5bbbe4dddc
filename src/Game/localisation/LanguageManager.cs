using System.Collections;
using System.Text.Json;

namespace Tumblo.Game.localisation;

/// <summary>
/// The table of interface texts in the chosen language, and the labels that show them. Texts are found by key,
/// whatever its letter case; a missing key (or no table yet) answers the label's default text, so the game reads
/// well without any language file. "-n-" in a text is a line break.
/// </summary>
public class LanguageManager : MonoBehaviour
{
    public static LanguageManager? Instance;

    /// <summary>The ending of every language file's name, after the language's code.</summary>
    public const string FileSuffix = "_Language_Data.json";

    public Dictionary<string, string>? localizedText;
    public bool isReady;
    public readonly List<LanguageComponent> components = new();

    /// <summary>Where the language files are read from (the content's lang folder unless set).</summary>
    public string? folder;

    bool saidNoCjkFont;

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The language stored in the preferences (English for a number out of range).</summary>
    public static Language Current
    {
        get
        {
            int n = PrefInfo.GetLanguage();
            return Enum.IsDefined(typeof(Language), n) ? (Language)n : Language.EN;
        }
    }

    public static string FileName(Language language) => language + FileSuffix;

    /// <summary>Becomes the single manager and loads the stored language; on a first start the desktop's language
    /// is taken when it is one of ours.</summary>
    public void Init()
    {
        Awake();
        if (!ReferenceEquals(Instance, this)) return;
        if (!PlayerPrefs.HasKey("Language_Key") && Engine.GetService<DesktopLocale>() is { } desktop && FromLocale(desktop.Name) is { } first)
        {
            Log.Line("Language from the desktop: " + first);
            PrefInfo.SetLanguage(first);
        }
        LoadLocalizedText(FileName(Drawable(Current)));
    }

    /// <summary>Loads <paramref name="key"/>'s texts, stores the choice and relabels every registered label.</summary>
    public void ChangeLanguage(Language key)
    {
        PrefInfo.SetLanguage(key);
        LoadLocalizedText(FileName(Drawable(key)));
    }

    public void LoadLocalizedText(string fileName)
    {
        // Han characters in the type of the language being read (the fonts pick any face for the other languages)
        var region = fileName.StartsWith(nameof(Language.JP), StringComparison.Ordinal) ? "JP"
            : fileName.StartsWith(nameof(Language.KOR), StringComparison.Ordinal) ? "KR"
            : fileName.StartsWith(nameof(Language.CN), StringComparison.Ordinal) ? "SC" : null;
        FontLibrary.Of(Engine).PreferCjk(region);
        StartCoroutine(LoadLocalizedTextOnAndroid(fileName));
    }

    /// <summary>The text stored for <paramref name="key"/> (any letter case), else <paramref name="defaultText"/>;
    /// "-n-" becomes a line break either way.</summary>
    public string LookUp(string key, string defaultText)
    {
        string? found = null;
        if (localizedText != null && key != null) localizedText.TryGetValue(key.ToLowerInvariant(), out found);
        return Lines(found ?? defaultText ?? "");
    }

    public static string Lines(string text) => text.Replace("-n-", "\n");

    public void AddComponent(LanguageComponent c) => components.Add(c);

    IEnumerator LoadLocalizedTextOnAndroid(string fileName)
    {
        localizedText = new Dictionary<string, string>();
        isReady = false;
        var path = Path.Combine(folder ?? DefaultFolder(), fileName);
        string? text = null;
        if (path.Contains("://"))
        {
            var request = WebRequests.Of(Engine).Get(path);
            yield return request.Wait;
            var answer = request.Response;
            if (answer.Code == 200) text = answer.Text;
            else Log.Line($"Language file {path} cannot be fetched: {answer.Error ?? answer.Code.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        }
        else
        {
            try { text = File.ReadAllText(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { Log.Line($"Language file {path} cannot be read: {e.Message}"); }
        }
        if (text == null) { Relabel(); yield break; }

        LocalizationData? data;
        try { data = Parse(text); }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            Log.Line($"Language file {fileName} is not valid: {e.Message} (labels keep their English texts)");
            Relabel();
            yield break;
        }
        var items = data.items!;
        foreach (var item in items)
        {
            if (item?.key == null) continue;
            if (!localizedText.TryAdd(item.key.ToLowerInvariant(), item.value ?? ""))
            {
                Log.Line($"Language file {fileName}: key \"{item.key}\" appears twice; the texts after it are not read");
                Relabel();
                yield break;
            }
        }
        isReady = true;
        FontLibrary.Of(Engine).Prepare(string.Concat(localizedText.Values)); // the language's glyphs in one atlas build
        Relabel();
    }

    /// <summary>Reads a language file's text: an object whose "items" array holds "key"/"value" objects.</summary>
    public static LocalizationData Parse(string text)
    {
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("items", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException("it has no \"items\" array");
        var items = new List<LocalizationItem>();
        int i = 0;
        foreach (var e in list.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"items[{i}] is not an object");
            var key = e.TryGetProperty("key", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString() : null;
            var value = e.TryGetProperty("value", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            if (key is null || value is null) throw new InvalidDataException($"items[{i}] needs a text \"key\" and a text \"value\"");
            items.Add(new LocalizationItem { key = key, value = value });
            i++;
        }
        return new LocalizationData { items = items.ToArray() };
    }

    void Relabel()
    {
        foreach (var c in components.ToArray())
            if (c != null) c.ReCheck();
    }

    string DefaultFolder()
    {
        var content = Engine.GetService<GameServices>()?.ContentFolder ?? ContentFolder.TryLocate() ?? ".";
        return Path.Combine(content, "lang");
    }

    /// <summary>The language itself when its letters can be drawn; English (said once in the log) when the
    /// machine has no font for them.</summary>
    Language Drawable(Language language)
    {
        if (language is not (Language.CN or Language.JP or Language.KOR)) return language;
        int probe = language switch { Language.CN => 0x4E2D, Language.JP => 0x3042, _ => 0xAC00 };
        if (FontLibrary.Of(Engine).Draws(probe)) return language;
        if (!saidNoCjkFont) Log.Line($"No font on this machine draws {language} (install Noto Sans CJK, e.g. fonts-noto-cjk); texts stay in English");
        saidNoCjkFont = true;
        return Language.EN;
    }

    /// <summary>Our language for a locale name such as "ja_JP.UTF-8", or null when it is none of ours.</summary>
    public static Language? FromLocale(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return null;
        var name = locale.Split('.', '@')[0].Replace('-', '_').ToLowerInvariant();
        var lang = name.Split('_')[0];
        var region = name.Contains('_') ? name[(name.IndexOf('_') + 1)..] : "";
        return lang switch
        {
            "en" => Language.EN,
            "zh" when region is "" or "cn" or "sg" or "hans" => Language.CN,
            "ja" => Language.JP,
            "ko" => Language.KOR,
            "nl" => Language.DU,
            _ => null,
        };
    }
}
