
namespace Tumblo.Game.scene;

/// <summary>Builds the main scene: every manager, screen and panel, in the order start-up needs.</summary>
public static class MainScene
{
    public static void Build(GameEngine engine, GameServices services)
    {
        engine.SetService(services.Store);
        engine.SetService(services.Settings);
        engine.SetService(services);
        engine.SetService(Economy.From(services.Settings));
        ArtCache.Of(engine).SheetOf ??= PictureSheets.Of;
        _ = new GameObject("Main");
        SoundManager.Create(); // its clips are made in the background and arrive within the first frames
        BuildLevelPlay(engine, services);
        ShellScene.Build(engine, services); // the shell: services, screens, panels, then the flow controller
    }

    // ---- level play: level maps, the level controller, the play field's touch area ----
    /// <summary>Level play's part of the scene; whatever is built after it may set the level hooks (panels, HUD).</summary>
    static void BuildLevelPlay(GameEngine engine, GameServices services)
    {
        level.LevelPlayScene.Build(engine, services);
    }
}
