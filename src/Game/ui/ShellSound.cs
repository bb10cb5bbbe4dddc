namespace Tumblo.Game.ui;

/// <summary>The shell's sounds, all through the one sound manager; silent while there is none (bare test scenes).</summary>
internal static class ShellSound
{
    static SoundManager? S => SoundManager.Instance;

    public static void Button() => S?.ButtonSfx();
    public static void PauseSound() => S?.PauseSound();
    public static void StopSFX() => S?.StopSFX();
    public static void StarAppear() => S?.StarAppear();
    public static void Coin() => S?.Coin();
    public static void FireWork() => S?.FireWork();
    public static void FireWorkFly() => S?.FireWorkFly();
    public static void FireWorkActive() => S?.FireWorkActive();
    public static void EndChapter() => S?.EndChapter();
    public static void Snoring() => S?.Snoring();
    public static void GameOver() => S?.GameOver();
    public static void Locked() => S?.Locked();
}
