
namespace Tumblo.Game.ui.settings;

/// <summary>
/// Over a paused level: its name, the music and effects switches, and the ways back to the level or home. Every
/// way out restores the music's pitch (the pause stopped it).
/// </summary>
public class PausePanel : Panel
{
    public static PausePanel Instance = null!;

    public Text levelText = null!;
    /// <summary>Plays the close-to-game clip (flag "CloseToGame"), which ends in <see cref="ReturnGame"/>.</summary>
    public CloseClip? anim;
    public GameObject sfxOff = null!, sfxOn = null!;
    public GameObject soundOff = null!, SoundOn = null!;

    protected override void Awake() => Instance = this;

    protected override void Start() => anim ??= GetComponent<CloseClip>();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null!;
    }

    protected override void OnDisable() => SoundManager.Instance?.ContinueSound();

    public override void Active()
    {
        Controller.Instance.current = screen.pause;
        Init();
        gameObject.SetActive(true);
        Controller.Instance.gameUI?.Deactive();
    }

    public override void Init()
    {
        try { SetUp(); }
        catch (Exception e) { Log.Line(e.Message); }
    }

    public override void SetUp()
    {
        DisplayButtonPause();
        levelText.Localize("level_n", "LEVEL {0}", level.GameController.Instance.currentLevel);
    }

    public void DisplayButtonPause()
    {
        bool music = MusicVolume() != 0;
        SoundOn.SetActive(music);
        soundOff.SetActive(!music);
        bool sfx = EffectsVolume() == 1f;
        sfxOn.SetActive(sfx);
        sfxOff.SetActive(!sfx);
    }

    /// <summary>The music player's volume; the stored switch while the scene has no sound manager.</summary>
    internal static float MusicVolume() => SoundManager.Instance?.sound is { } p ? p.volume : PrefInfo1.Instance.GetSound();

    /// <summary>The effects player's volume; the stored switch while the scene has no sound manager.</summary>
    internal static float EffectsVolume() => SoundManager.Instance?.sfx is { } p ? p.volume : PrefInfo1.Instance.GetSfx();

    /// <summary>Music off.</summary>
    public void OnClickSoundOn()
    {
        SoundOn.SetActive(false);
        soundOff.SetActive(true);
        PrefInfo1.Instance.SaveSound(0);
        SoundManager.Instance?.UpdatePitch();
    }

    /// <summary>Music on.</summary>
    public void OnClickSoundOff()
    {
        SoundOn.SetActive(true);
        soundOff.SetActive(false);
        PrefInfo1.Instance.SaveSound(1);
        SoundManager.Instance?.UpdatePitch();
    }

    /// <summary>Effects off.</summary>
    public void OnClickSfxOn()
    {
        sfxOn.SetActive(false);
        sfxOff.SetActive(true);
        PrefInfo1.Instance.SaveSfx(0);
        SoundManager.Instance?.UpdatePitch();
    }

    /// <summary>Effects on.</summary>
    public void OnClickSfxOff()
    {
        sfxOn.SetActive(true);
        sfxOff.SetActive(false);
        PrefInfo1.Instance.SaveSfx(1);
        SoundManager.Instance?.UpdatePitch();
    }

    public void OnClickContinueButton()
    {
        var music = SoundManager.Instance?.sound;
        if (music != null && music.volume != 0) music.volume = 0.5f;
        SoundManager.Instance?.ButtonSfx();
        if (anim != null) anim.Play(ReturnGame);
        else ReturnGame();
    }

    public void ReturnGame()
    {
        Time.timeScale = 1;
        Controller.Instance.current = screen.game;
        Controller.Instance.gameUI?.Active();
        Hide();
    }

    public void MoveToHome()
    {
        var gc = level.GameController.Instance;
        gc.StopCorou();
        gc.ResetGame();
        gc.levelMap?.HideLevel();
        Controller.Instance.PrepareHome(false);
        Hide();
    }

    public void Hide()
    {
        Time.timeScale = 1;
        gameObject.SetActive(false);
    }

    public override void Deactive()
    {
        SoundManager.Instance?.ContinueSound();
        gameObject.SetActive(false);
    }

    public override void Close()
    {
        Time.timeScale = 1;
        Log.Line("Close");
    }
}
