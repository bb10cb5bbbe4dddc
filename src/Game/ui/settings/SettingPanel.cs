/*
 * Shows the player's music, effects and reminder switches and stores each change. Configure
 * supplies the address, date and developer flag; Active then runs Init, whose SetUp fills the
 * labels and calls DisplayButton to match the buttons to the current state. Each switch is a pair
 * of buttons of which one is visible: the On button shows while the feature is on, and pressing it
 * turns the feature off. The sound handlers update caption and buttons themselves, save the choice
 * and then call the sound manager if there is one. The test switch flips Controller.isTest, and
 * only in developer mode.
 */
using System.Reflection;

namespace Tumblo.Game.ui.settings;

/// <summary>
/// Opened from the home screen: sound, music and notification switches with their captions, the version and its
/// release date, the way to our social page, and the test-mode switch (tinted red while on).
/// </summary>
public class SettingPanel : Panel
{
    public static SettingPanel Instance = null!;

    /// <summary>Settings keys of the social page's address and of the release date shown under the version.</summary>
    public const string SocialPageKey = "menus.socialPage", ReleaseDateKey = "menus.releaseDate";
    public const string DefaultSocialPage = "https://tumblo.games/community", DefaultReleaseDate = "December 2026";

    public GameObject soundOffButton = null!, soundOnButton = null!;
    public GameObject musicOffButton = null!, musicOnButton = null!;
    public GameObject notiOffButton = null!, notiOnButton = null!;
    public Text soundText = null!, musicText = null!, notiText = null!;
    public Text versionTxt = null!;
    public Text dateTxt = null!;
    /// <summary>
    /// Holds the default until Configure replaces it; SetUp copies it to the label, so a later
    /// change shows at the next Init.
    /// </summary>
    public string dateVersion = DefaultReleaseDate;
    public Button testBtn = null!;
    public string socialPage = DefaultSocialPage;

    public static readonly Color TestOnTint = Color.Hex("#F25C54"), TestOffTint = Color.white;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only if it still points here, so destroying an old panel does not
        // wipe out a newer one that has already registered in Awake.
        if (ReferenceEquals(Instance, this)) Instance = null!;
    }

    /// <summary>The application's version text (the executable's, without build metadata).</summary>
    public static string ApplicationVersion()
    {
        // GetEntryAssembly can return null, for example when native code hosts the runtime; this
        // class's own assembly stands in then.
        var asm = Assembly.GetEntryAssembly() ?? typeof(SettingPanel).Assembly;
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            int plus = info.IndexOf('+');
            // Cuts the build metadata after the plus: "1.4.2+abc" becomes "1.4.2". Text without a
            // plus, or with one at the very start, is kept whole.
            return plus > 0 ? info[..plus] : info;
        }
        return asm.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    /// <summary>Reads the scene values that come from the settings (address, release date).</summary>
    /// <summary>The test switch (every level open, free coins) is a developer's tool: shown only when the game runs
    /// with the setting "dev.mode" true or TUMBLO_DEV=1.</summary>
    public bool developerMode;
    public const string DevModeKey = "dev.mode";

    public void Configure(Settings? settings)
    {
        // The variable must be exactly "1". It is read apart from the settings, so developer mode
        // can be on even when settings is null; in that case the address and date below keep their
        // present values.
        developerMode = Environment.GetEnvironmentVariable("TUMBLO_DEV") == "1" || (settings?.GetBool(DevModeKey, false) ?? false);
        if (settings == null) return;
        socialPage = settings.GetString(SocialPageKey, DefaultSocialPage);
        dateVersion = settings.GetString(ReleaseDateKey, DefaultReleaseDate);
    }

    public override void Active()
    {
        Init();
        gameObject.SetActive(true);
    }

    public override void Init()
    {
        // An error in SetUp skips the steps after it, but Active still shows the panel, with those
        // parts left as they were.
        try { SetUp(); }
        catch (Exception e) { Log.Line(e.Message); }
    }

    public override void SetUp()
    {
        versionTxt.Localize("version_n", "VERSION {0}", ApplicationVersion());
        dateTxt.text = dateVersion;
        Controller.Instance.current = screen.setting;
        DisplayButton();
    }

    public void DisplayButton()
    {
        // The state comes from the player's volume, or from the stored switch when there is no
        // player. Any volume but 0 counts as on, so music lowered to 0.5 still reads ON.
        bool music = PausePanel.MusicVolume() != 0;
        musicOnButton.SetActive(music);
        musicOffButton.SetActive(!music);
        if (music) musicText.Localize("music_on", "MUSIC: ON"); else musicText.Localize("music_off", "MUSIC: OFF");
        bool sfx = PausePanel.EffectsVolume() != 0;
        soundOnButton.SetActive(sfx);
        soundOffButton.SetActive(!sfx);
        if (sfx) soundText.Localize("sound_on", "SOUND: ON"); else soundText.Localize("sound_off", "SOUND: OFF");
        ShowNoti(LocalNotificationManager.Enabled);
        // Set in both directions, so the button also disappears if Configure has turned developer
        // mode off since the last display.
        if (testBtn != null) testBtn.gameObject.SetActive(developerMode);
        TintTest(Controller.Instance.isTest);
    }

    void TintTest(bool on)
    {
        // A missing button or graphic just means no tint; the test mode itself does not depend on
        // it.
        if (testBtn?.targetGraphic != null) testBtn.targetGraphic.color = on ? TestOnTint : TestOffTint;
    }

    /// <summary>Effects on.</summary>
    public void OnClickSoundOffButton()
    {
        // The caption and buttons are set outright instead of through DisplayButton, so they do
        // not depend on the player's volume having changed yet.
        soundText.Localize("sound_on", "SOUND: ON");
        soundOnButton.SetActive(true);
        soundOffButton.SetActive(false);
        // Saved before the sound manager is called, so UpdatePitch runs with the new choice
        // already stored. Without a sound manager the saved value is what DisplayButton reads next
        // time.
        PrefInfo1.Instance.SaveSfx(1);
        SoundManager.Instance?.UpdatePitch();
    }

    /// <summary>Effects off.</summary>
    public void OnClickSoundOnButton()
    {
        soundText.Localize("sound_off", "SOUND: OFF");
        soundOnButton.SetActive(false);
        soundOffButton.SetActive(true);
        PrefInfo1.Instance.SaveSfx(0);
        SoundManager.Instance?.UpdatePitch();
    }

    /// <summary>Music on.</summary>
    public void OnClickMusicOffButton()
    {
        musicText.Localize("music_on", "MUSIC: ON");
        musicOnButton.SetActive(true);
        musicOffButton.SetActive(false);
        PrefInfo1.Instance.SaveSound(1);
        SoundManager.Instance?.UpdatePitch();
    }

    /// <summary>Music off.</summary>
    public void OnClickMusicOnButton()
    {
        musicText.Localize("music_off", "MUSIC: OFF");
        musicOnButton.SetActive(false);
        musicOffButton.SetActive(true);
        PrefInfo1.Instance.SaveSound(0);
        SoundManager.Instance?.UpdatePitch();
    }

    /// <summary>Reminders on: stored, and the set scheduled again.</summary>
    public void OnClickNotiOffButton()
    {
        ShowNoti(true);
        // With no reminder manager only the preference is written, as 1 here and 0 in the handler
        // for off, so the choice is kept although nothing is scheduled.
        if (LocalNotificationManager.Instance is { } reminders) reminders.SetEnabled(true);
        else PlayerPrefs.SetInt(LocalNotificationManager.SwitchKey, 1);
    }

    /// <summary>Reminders off: stored, and the pending ones cancelled.</summary>
    public void OnClickNotiOnButton()
    {
        ShowNoti(false);
        if (LocalNotificationManager.Instance is { } reminders) reminders.SetEnabled(false);
        else PlayerPrefs.SetInt(LocalNotificationManager.SwitchKey, 0);
    }

    /// <summary>
    /// Shared by DisplayButton and both reminder handlers, which keeps the caption and the two
    /// buttons in step.
    /// </summary>
    void ShowNoti(bool on)
    {
        if (on) notiText.Localize("noti_on", "NOTI: ON"); else notiText.Localize("noti_off", "NOTI: OFF");
        notiOnButton.SetActive(on);
        notiOffButton.SetActive(!on);
    }

    public void OnClickFanpageButton()
    {
        if (MasterControl.Instance != null) MasterControl.Instance.OpenURL(socialPage);
        else Log.Line("No link service to open " + socialPage);
    }

    public void OnClickTestBtn()
    {
        // Checked here as well as in DisplayButton, because TestSwitch calls this method directly
        // and hiding the button alone would not guard the flag.
        if (!developerMode) return;
        var c = Controller.Instance;
        if (c.isTest)
        {
            TintTest(false);
            c.isTest = false;
        }
        else
        {
            TintTest(true);
            c.isTest = true;
        }
    }

    /// <summary>
    /// Without a cloud save controller the press does nothing.
    /// </summary>
    public void OnClickCloudButton() => CloudSaveController.Instance?.LoginWithAccount_CloudSave();
    public override void Close() { }
}

/// <summary>The settings panel's test switch.</summary>
public class TestSwitch : PressButton
{
    /// <summary>
    /// Needs the controller's settingPanel to be set when pressed; the developer mode check is left
    /// to OnClickTestBtn.
    /// </summary>
    protected override void Operation() => Controller.Instance.settingPanel.OnClickTestBtn();
}
