/*
 * Boots the menu game, changes the language or loads a table through the single LanguageManager,
 * and compares the texts then on screen. Load feeds the manager a file of the test's own, while
 * Shipped points at the real ones. The chosen language is also checked as the number kept under
 * Language_Key. Log lines arrive through the static Log.Listener, which the constructor takes over
 * and Dispose hands back, so tests can assert on what was reported.
 */
using System.Text.RegularExpressions;
using Tumblo.Game.Tests.Menus;

namespace Tumblo.Game.Tests.Localisation;

/// <summary>The language table, its files and the labels it drives, on the booted game.</summary>
[Collection("Engine")]
public sealed class LanguageTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the game has booted by the time the
    /// listener is set, and the lines it logs while booting are not in log.
    /// </summary>
    readonly MenuGame m = new();
    readonly string folder = Path.Combine(Path.GetTempPath(), "tumblo-lang-" + Guid.NewGuid().ToString("N"));
    readonly List<string> log = new();
    readonly Action<string>? previousListener;

    public LanguageTests()
    {
        Directory.CreateDirectory(folder);
        previousListener = Log.Listener;
        Log.Listener = line => { lock (log) log.Add(line); };
    }

    public void Dispose()
    {
        // Put back before the game is disposed, so lines logged during its shutdown go to the
        // previous listener.
        Log.Listener = previousListener;
        m.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    static LanguageManager Manager => LanguageManager.Instance!;
    static string Shipped(Language l) => Path.Combine(ContentFolder.Locate(), "lang", LanguageManager.FileName(l));
    /// <summary>
    /// Read from the screen again on each use; a test that needs the texts of one moment keeps them
    /// in a local.
    /// </summary>
    IReadOnlyList<string> Texts => m.G.Texts.Select(TextMarkup.PlainText).ToList();

    /// <summary>Loads a language file of the test's own from <paramref name="json"/>.</summary>
    void Load(string json)
    {
        File.WriteAllText(Path.Combine(folder, "T_Language_Data.json"), json);
        // Set before loading, because LoadLocalizedText is given a bare file name and looks for it
        // in this folder.
        Manager.folder = folder;
        Manager.LoadLocalizedText("T_Language_Data.json");
    }

    [Fact]
    public void LookUpIgnoresTheKeysLetterCaseAndBreaksLinesAtDashN()
    {
        Manager.localizedText = null; // before any table
        // The default goes through the same line breaking as a table value, whether the table is
        // missing or only the key is.
        Assert.Equal("one\ntwo", Manager.LookUp("anything", "one-n-two"));
        Load("""{"items": [{"key": "Shop_TITLE", "value": "A-n-B"}, {"key": "plain", "value": "C", "note": "ignored"}]}""");
        Assert.True(Manager.isReady);
        foreach (var key in new[] { "shop_title", "SHOP_TITLE", "Shop_Title" }) Assert.Equal("A\nB", Manager.LookUp(key, "x"));
        Assert.Equal("C", Manager.LookUp("PLAIN", "x"));
        Assert.Equal("left\nright", Manager.LookUp("missing", "left-n-right"));
    }

    /// <summary>
    /// The cases are JSON that is cut short, a file without items, a value that is a number, and a
    /// repeated key. Keys differ only by more than letter case, so "A" repeats "a": loading stops
    /// there, "a" keeps its first value 1, "b" is not reached, and the table does not count as
    /// ready.
    /// </summary>
    public static TheoryData<string, string, string[], bool> BrokenFiles => new()
    {
        // file text, the log line's start, keys still found, whether the table is ready
        { "{\"items\": [{\"key\": \"a\", \"value\": \"1\"},", "Language file T_Language_Data.json is not valid", [], false },
        { "{\"entries\": []}", "Language file T_Language_Data.json is not valid", [], false },
        { "{\"items\": [{\"key\": \"a\", \"value\": 1}]}", "Language file T_Language_Data.json is not valid", [], false },
        { "{\"items\": [{\"key\": \"a\", \"value\": \"1\"}, {\"key\": \"A\", \"value\": \"2\"}, {\"key\": \"b\", \"value\": \"3\"}]}",
            "Language file T_Language_Data.json: key \"A\" appears twice", ["a"], false },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileIsNamedInTheLogAndLabelsKeepTheirDefaults(string text, string logStart, string[] found, bool ready)
    {
        Load(text);
        Assert.Equal(ready, Manager.isReady);
        Assert.Contains(log, l => l.StartsWith(logStart));
        foreach (var key in new[] { "a", "b" })
            Assert.Equal(found.Contains(key) ? "1" : "default", Manager.LookUp(key, "default"));
        Assert.Contains("CHAPTERS", Texts); // the home screen still reads
    }

    [Fact]
    public void AMissingFileLeavesTheDefaultTexts()
    {
        Manager.folder = folder;
        Manager.LoadLocalizedText("XX_Language_Data.json");
        Assert.False(Manager.isReady);
        Assert.Contains(log, l => l.StartsWith("Language file ") && l.Contains("cannot be read"));
        Assert.Contains("CHAPTERS", Texts);
    }

    [Fact]
    public void ChangingToJapaneseStoresTwoAndRelabelsEveryLabelAtOnce()
    {
        Manager.ChangeLanguage(Language.JP);
        Assert.Equal(2, m.G.PrefInt("Language_Key"));
        // Taken with no frame run since the change, which is what shows that the labels are
        // rewritten within the call.
        var home = Texts;
        Assert.Contains("レベル 1", home);
        Assert.Contains("チャプター", home);
        Assert.Contains("ショップ", home);
        // a panel built (and never shown) before the change opens in Japanese too
        MenuGame.Home.OnClickSettingButton();
        m.G.Frames(2);
        Assert.Contains("設定", Texts);
        Assert.Contains("効果音：オン", Texts);
        Manager.ChangeLanguage(Language.EN);
        Assert.Contains("SETTINGS", Texts);
        Assert.Contains("SOUND: ON", Texts);
    }

    [Fact]
    public void TheSettingsButtonGoesThroughTheFiveLanguagesByTheirOwnNames()
    {
        MenuGame.Home.OnClickSettingButton();
        m.G.Frames(2);
        var seen = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            m.G.Tap("LanguageButton");
            m.G.Frames(20);
            seen.Add(((Language)m.G.PrefInt("Language_Key")).ToString());
            // Picks whichever of the five names is on screen, so every tap adds a pair: the stored
            // language, then the name shown. The fifth tap wraps from Dutch back to English.
            seen.Add(Texts.First(t => t is "English" or "简体中文" or "日本語" or "한국어" or "Nederlands"));
        }
        Assert.Equal(["CN", "简体中文", "JP", "日本語", "KOR", "한국어", "DU", "Nederlands", "EN", "English"], seen);
    }

    [Fact]
    public void ALabelWithoutTextDropsItsComponentAndSaysSo()
    {
        var go = new GameObject("NoLabelHere");
        // The object has nothing to show text with, so the component must remove itself within the
        // two frames and must not remain in the manager's list.
        go.AddComponent<LanguageComponent>().key = "shop";
        m.G.Frames(2);
        Assert.Null(go.GetComponent<LanguageComponent>());
        Assert.Contains("ADD LOI LANGUAGE COMPONENT +NoLabelHere", log);
        Assert.DoesNotContain(Manager.components, c => c != null && c.gameObject == go);
    }

    [Fact]
    public void EveryLanguageFileHasEveryKeyWithTheSamePlaceholders()
    {
        // English keys keep the letter case of the file, while each table below is lowercased,
        // English included. The key comparison therefore also demands that the English file is
        // written in lower case.
        var english = LanguageManager.Parse(File.ReadAllText(Shipped(Language.EN))).items!.ToDictionary(i => i.key!, i => i.value!);
        foreach (var language in Enum.GetValues<Language>())
        {
            var items = LanguageManager.Parse(File.ReadAllText(Shipped(language))).items!;
            var table = items.ToDictionary(i => i.key!.ToLowerInvariant(), i => i.value!); // throws on a duplicate key
            Assert.Equal(english.Keys.Order(), table.Keys.Order());
            foreach (var (key, en) in english)
            {
                var value = table[key];
                Assert.True(value.Trim().Length > 0, $"{language}: {key} is empty");
                Assert.Equal(Marks(en), Marks(value));
            }
        }

        // Collects single-digit placeholders and colour tags in sorted order: "{1} of {0}" gives
        // "{0} {1}". A translation may thus reorder them, but not drop, add or repeat one, nor
        // alter a tag's colour.
        static string Marks(string s) => string.Join(" ", Regex.Matches(s, @"\{\d\}|</?color[^>]*>").Select(x => x.Value).Order());
    }

    public static TheoryData<Language, string, string> ComposedTexts => new()
    {
        { Language.EN, "LEVEL 7", "STAR: 0/360" },
        { Language.CN, "第 7 关", "星星：0/360" },
        { Language.JP, "レベル 7", "スター：0/360" },
        { Language.KOR, "레벨 7", "별: 0/360" },
        { Language.DU, "LEVEL 7", "STERREN: 0/360" },
    };

    [Theory]
    [MemberData(nameof(ComposedTexts))]
    public void ComposedTextsFillTheirNumbersInEachLanguage(Language language, string levelButton, string stars)
    {
        // The stored level counts from zero, so 6 is shown as level 7. Level and language are both
        // set before the home screen is shown again, so its composed texts are built from them.
        m.SetInt("CurrentLevel", 6);
        Manager.ChangeLanguage(language);
        m.ShowHomeAgain();
        m.G.Wait(2); // the count-up
        Assert.Contains(levelButton, Texts);
        Assert.Contains(stars, Texts);
    }

    [Fact]
    public void InJapaneseNoMenuTextIsLeftInEnglish()
    {
        Manager.ChangeLanguage(Language.JP);
        // Only runs of three or more Latin letters count, so one or two letters beside a number
        // pass.
        var english = new Regex("[A-Za-z]{3,}");
        var allowed = new HashSet<string> { "TUMBLO", "Tumblo", "December", "TAB", "ESC" }; // the name, the release date as the settings give it, key caps
        // Lets the screen settle for 30 frames and then tests each word of each text; the screen's
        // name serves only the failure message. Between panels the calls below go back to the home
        // screen, from which the next one is opened.
        void Check(string screen)
        {
            m.G.Frames(30);
            foreach (var t in Texts)
                foreach (Match w in english.Matches(t))
                    Assert.True(allowed.Contains(w.Value), $"{screen}: '{t}' is in English");
        }
        Check("home");
        MenuGame.Home.OnClickSettingButton(); Check("settings");
        MenuGame.C.OnClickButtonHome(); m.G.Frames(2);
        MenuGame.Home.OnClickShopBtn(); Check("shop");
        ShopPanel.Instance.OnClickCoinBtn(); Check("coins");
        MenuGame.C.OnClickButtonHome(); m.G.Frames(2);
        m.OpenLevels(1); Check("levels");
        m.G.Send("level 1"); m.G.Wait(0.5); Check("hud");
        MenuGame.C.OnClickPauseButton(); Check("pause");
    }

    /// <summary>
    /// Encoding and modifier are ignored, so "nl_BE.UTF-8@euro" is read as Dutch. The region
    /// matters for Chinese: CN and SG give CN, TW gives none. Null, empty and unsupported locales
    /// all give null, not English.
    /// </summary>
    public static TheoryData<string?, Language?> Locales => new()
    {
        { "ja_JP.UTF-8", Language.JP }, { "zh_CN.UTF-8", Language.CN }, { "zh_SG", Language.CN }, { "zh_TW.UTF-8", null },
        { "ko_KR.UTF-8", Language.KOR }, { "nl_BE.UTF-8@euro", Language.DU }, { "nl", Language.DU }, { "en_GB.UTF-8", Language.EN },
        { "de_DE.UTF-8", null }, { "C.UTF-8", null }, { "POSIX", null }, { "", null }, { null, null },
    };

    [Theory]
    [MemberData(nameof(Locales))]
    public void TheDesktopsLocaleNamesOneOfOurLanguagesOrNone(string? locale, Language? expected) =>
        Assert.Equal(expected, LanguageManager.FromLocale(locale));

    [Fact]
    public void AFirstStartTakesTheDesktopsLanguageAndALaterOneKeepsTheChoice()
    {
        m.G.Engine.SetService(new DesktopLocale("ko_KR.UTF-8"));
        // Run again by hand because the game had booted before the Korean locale was put in place.
        // With no choice stored, the locale decides and 3 is saved.
        Manager.Init();
        Assert.Equal(3, m.G.PrefInt("Language_Key"));
        Assert.Contains("챕터", Texts);

        // The locale is still Korean, so ending on 4 and Dutch texts shows that a stored choice
        // outranks it.
        m.SetInt("Language_Key", 4);
        Manager.Init();
        Assert.Equal(4, m.G.PrefInt("Language_Key"));
        Assert.Contains("HOOFDSTUKKEN", Texts);
    }

    [Theory]
    [InlineData(Language.JP, "JP")]
    [InlineData(Language.CN, "SC")]
    [InlineData(Language.KOR, "KR")]
    public void HanCharactersTakeTheTypeOfTheLanguageBeingRead(Language language, string face)
    {
        // the CI machine has Noto Sans CJK (.ci/run installs it): 直 differs between Japanese and Chinese type
        Manager.ChangeLanguage(language);
        var fonts = FontLibrary.Of(m.G.Engine);
        // FaceFor answers with an index into Faces. The character is the same in all three cases,
        // so only the current language can account for a different face.
        Assert.Contains(face, fonts.Faces[fonts.FaceFor('直')].Pattern);
        Assert.Equal(0, fonts.FaceFor('A')); // Latin stays in the Latin face
    }

    [Fact]
    public void WithoutACjkFontJapaneseFallsBackToEnglishAndSaysSoOnce()
    {
        // An empty library stands in for a machine with no such font, and must be in place before
        // the language changes.
        m.G.Engine.SetService(new FontLibrary([]));
        Manager.ChangeLanguage(Language.JP);
        // A second language that cannot be drawn: its number is stored, the screen stays English,
        // and the single log line has to cover both changes.
        Manager.ChangeLanguage(Language.KOR);
        Assert.Equal(3, m.G.PrefInt("Language_Key")); // the choice is kept for a machine that has the font
        Assert.Contains("CHAPTERS", Texts);
        Assert.Single(log, l => l.StartsWith("No font on this machine draws"));
        // Dutch needs only Latin letters, so the fallback must end here and its own table show.
        Manager.ChangeLanguage(Language.DU);
        Assert.Contains("HOOFDSTUKKEN", Texts);
    }
}
