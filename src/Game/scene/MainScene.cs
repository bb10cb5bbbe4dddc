using Tumblo.Engine;

namespace Tumblo.Game.scene;

/// <summary>Builds the main scene: every manager, screen and panel, in the order start-up needs.</summary>
public static class MainScene
{
    public static void Build(GameEngine engine, GameServices services)
    {
        engine.SetService(services.Store);
        engine.SetService(services.Settings);
        engine.SetService(services);
        DriveHooks.Reset();
        _ = new GameObject("Main");
    }
}
