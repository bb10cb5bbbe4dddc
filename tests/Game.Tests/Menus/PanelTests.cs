
/*
 * Tests the switches of the pause and settings panels against three things at once: the stored
 * preference, the audio source and what the panel shows. Music has two separate controls here:
 * pitch is 0 while the game is paused, and volume carries the player's choice and the quieter
 * level setting. The pause tests go through Pause, which starts a level and confirms the paused
 * state before they act, while most settings tests open their panel from the home screen.
 */
namespace Tumblo.Game.Tests.Menus;

/// <summary>The pause and settings panels: switches with their stored values and captions, the music rules.</summary>
[Collection("Engine")]
public sealed class PanelTests : IDisposable
{
    readonly MenuGame m = new();
    public void Dispose() => m.Dispose();

    static Controller C => MenuGame.C;
    static AudioSource Music => MenuGame.Sound.sound;
    static AudioSource Effects => MenuGame.Sound.sfx;

    /// <summary>
    /// The closing checks make sure the callers begin from a truly paused game: time scale and
    /// music pitch both at 0. A pitch restored to 1 later then proves that leaving the pause did
    /// it.
    /// </summary>
    void Pause()
    {
        m.G.Send("level 1");
        m.G.Wait(0.5);
        C.OnClickPauseButton();
        m.G.Frames(2);
        Assert.Equal("pause", m.G.Screen);
        Assert.Equal(0f, Tumblo.Engine.Timing.Time.timeScale);
        Assert.Equal(0f, Music.pitch);
    }

    [Fact]
    public void MusicSwitchedOffWhilePausedStaysSilentAfterContinuing()
    {
        Pause();
        Assert.Contains("LEVEL 1", m.G.Texts);
        Assert.True(C.pausePanel.SoundOn.activeSelf);
        m.G.Tap("MusicOn");
        m.G.Frames(12);
        Assert.Equal(0, m.G.PrefInt("Sound"));
        Assert.Equal(0f, Music.volume);
        Assert.True(C.pausePanel.soundOff.activeSelf);

        m.G.Tap("Continue");
        m.G.Frames(20);
        Assert.Equal("game", m.G.Screen);
        Assert.Equal(1f, Tumblo.Engine.Timing.Time.timeScale);
        // Continuing normally sets the music to 0.5, as the next test shows; with the switch off
        // it must leave 0 alone, although the pitch returns to 1.
        Assert.Equal(0f, Music.volume);
        Assert.Equal(1f, Music.pitch);
        Assert.False(C.pausePanel.gameObject.activeSelf);
        Assert.True(C.gameUI.gameObject.activeSelf);
    }

    [Fact]
    public void ContinuingWithMusicOnTurnsItDownForTheLevel()
    {
        Pause();
        m.G.Tap("Continue");
        m.G.Frames(20);
        Assert.Equal(0.5f, Music.volume);
        Assert.Equal(1f, Music.pitch);
    }

    [Theory]
    [InlineData("back")]
    [InlineData("home")]
    public void EveryWayOutOfThePauseRestoresTheMusicPitch(string way)
    {
        Pause();
        // The back command and the panel's home button are different routes out, and both have to
        // undo the stopped time and the zero pitch.
        if (way == "back") m.G.Send("back");
        else m.G.Tap("HomePause");
        m.G.Frames(20);
        Assert.Equal(1f, Music.pitch);
        Assert.Equal(1f, Tumblo.Engine.Timing.Time.timeScale);
        Assert.Equal(way == "back" ? "game" : "home", m.G.Screen);
    }

    [Fact]
    public void TheEffectsSwitchesStoreTheirValueAndApplyIt()
    {
        Pause();
        m.G.Tap("SoundOn");
        m.G.Frames(12);
        // The preference and the volume are checked together in both directions: 0 with silence, 1
        // with full volume.
        Assert.Equal(0, m.G.PrefInt("Sfx"));
        Assert.Equal(0f, Effects.volume);
        m.G.Tap("SoundOff");
        m.G.Frames(12);
        Assert.Equal(1, m.G.PrefInt("Sfx"));
        Assert.Equal(1f, Effects.volume);
    }

    [Theory]
    [InlineData(1f, true, true)]
    [InlineData(0.5f, false, true)]
    [InlineData(0f, false, false)]
    public void ThePauseShowsEffectsOnOnlyAtFullVolumeTheSettingsAtAnyVolume(float volume, bool pauseOn, bool settingsOn)
    {
        m.G.Send("level 1");
        m.G.Wait(0.3);
        // Set on the source itself, after the level has started, so the panels must judge by the
        // volume. Only 0.5 tells their rules apart: the pause panel wants exactly full volume, the
        // settings anything above 0.
        Effects.volume = volume;
        C.pausePanel.Active();
        Assert.Equal(pauseOn, C.pausePanel.sfxOn.activeSelf);
        Assert.Equal(!pauseOn, C.pausePanel.sfxOff.activeSelf);
        // Resumes the game before the settings open, so the two panels are not up together.
        C.pausePanel.ReturnGame();
        C.settingPanel.Active();
        Assert.Equal(settingsOn, C.settingPanel.soundOnButton.activeSelf);
        Assert.Equal(settingsOn ? "SOUND: ON" : "SOUND: OFF", C.settingPanel.soundText.text);
    }

    void OpenSettings()
    {
        m.G.Tap("Setting");
        m.G.Frames(12);
        Assert.Equal("setting", m.G.Screen);
    }

    [Fact]
    public void TheSettingsShowTheVersionTheReleaseDateAndTheSwitchCaptions()
    {
        OpenSettings();
        var texts = m.G.Texts;
        Assert.Contains("VERSION " + SettingPanel.ApplicationVersion(), texts);
        Assert.Contains(C.settingPanel.dateVersion, texts);
        Assert.Contains("SOUND: ON", texts);
        Assert.Contains("MUSIC: ON", texts);
        Assert.Contains("NOTI: ON", texts);
    }

    [Theory]
    [InlineData("SoundOnButton", "SOUND: OFF", "Sfx", 0)]
    [InlineData("MusicOnButton", "MUSIC: OFF", "Sound", 0)]
    [InlineData("NotiOnButton", "NOTI: OFF", null, 0)]
    public void ASettingsSwitchFlipsItsCaptionAndStoresItsValue(string button, string caption, string? key, int stored)
    {
        OpenSettings();
        m.G.Tap(button);
        m.G.Frames(12);
        Assert.Contains(caption, m.G.Texts);
        // The notification switch has no key in the table, so only its caption is checked.
        if (key is not null) Assert.Equal(stored, m.G.PrefInt(key));
        // Turns SoundOnButton into SoundOffButton, the control that takes its place. Replace is
        // case-sensitive, so the "on" at the end of "Button" is untouched.
        var back = button.Replace("On", "Off");
        m.G.Tap(back);
        m.G.Frames(12);
        Assert.Contains(caption.Replace("OFF", "ON"), m.G.Texts);
        if (key is not null) Assert.Equal(1, m.G.PrefInt(key));
    }

    [Fact]
    public void TheTestSwitchIsShownOnlyInDeveloperModeAndTintsRedWhileOn()
    {
        OpenSettings();
        Assert.DoesNotContain("TestButton", m.G.Controls); // a player never sees it
        // Calls the handler directly, past the missing button: outside developer mode it must
        // refuse by itself.
        C.settingPanel.OnClickTestBtn();
        Assert.False(C.isTest);

        C.settingPanel.developerMode = true;
        // The panel is already open, so it has to be told to show its buttons again after the flag
        // changes.
        C.settingPanel.DisplayButton();
        m.G.Frames(2);
        var tint = C.settingPanel.testBtn.targetGraphic!;
        // Developer mode only reveals the switch; test mode still has to be turned on by the tap.
        Assert.False(C.isTest);
        m.G.Tap("TestButton");
        m.G.Frames(12);
        Assert.True(C.isTest);
        Assert.Equal(SettingPanel.TestOnTint, tint.color);
        m.G.Tap("TestButton");
        m.G.Frames(12);
        Assert.False(C.isTest);
        Assert.Equal(SettingPanel.TestOffTint, tint.color);
    }

    [Fact]
    public void TheCommunityButtonOpensTheSocialPageFromTheSettings()
    {
        OpenSettings();
        m.G.Tap("Fanpage");
        m.G.Frames(12);
        Assert.Contains(SettingPanel.DefaultSocialPage, services.MasterControl.Instance.openedUrls);
    }
}
