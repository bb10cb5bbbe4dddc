using System.Numerics;

namespace Tumblo.Game.level;

/// <summary>
/// The level-play part of the main scene: camera and sky (when the scene has none yet), the frame, the
/// level catalogue with every map, the level controller, the play field's touch area and the hint finger.
/// </summary>
public static class LevelPlayScene
{
    /// <summary>Settings keys of the scene values of the level controller.</summary>
    public const string TimeDelayKey = "game.timeDelay", TimeDelayEndGameKey = "game.timeDelayEndGame", TimeDelayTutKey = "game.timeDelayTut";

    public static GameController Build(GameEngine engine, GameServices services) =>
        Build(engine, services.Settings, services.Levels);

    /// <summary>Builds level play from the level files in <paramref name="levelsFolder"/>.</summary>
    public static GameController Build(GameEngine engine, Settings settings, string levelsFolder, int levelCount = 0)
    {
        LevelItems.EnsureDiscovered();
        var cam = Camera.main;
        if (cam == null)
        {
            var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
            camGo.transform.position = new Vector3(0, 0, -10);
            cam = camGo.AddComponent<Camera>();
        }
        cam.backgroundColor = Color.Hex("#FCE3CF");
        if (cam.GetComponent<StageView>() == null) cam.gameObject.AddComponent<StageView>();
        effects.CameraShake.Attach(cam);
        if (GameObject.Find("Sky") == null) SkyArt.Build(cam);

        var root = new GameObject("LevelPlay");
        LevelItems.BuildSceneObjects(root.transform);

        var holderGo = new GameObject("LevelGenerator", root.transform);
        var generator = holderGo.AddComponent<LevelGenerator>();
        var list = LevelLibrary.BuildContainer(holderGo.transform, levelsFolder,
            levelCount > 0 ? levelCount : Controller.GetTotalLevel(GameMode.Normal));
        generator.mapholder = [list.transform];
        generator.listLevel = list;

        var gcGo = new GameObject("GameController", root.transform);
        var finger = HintFinger.Build(gcGo.transform);
        var gc = gcGo.AddComponent<GameController>(); // hides itself at once
        gc.levelHolder = generator;
        gc.finger = finger;
        gc.timeDelay = settings.GetFloat(TimeDelayKey, gc.timeDelay, 0.1f, 10f);
        gc.timeDelayEndGame = settings.GetFloat(TimeDelayEndGameKey, gc.timeDelayEndGame, 0.5f, 60f);
        gc.timeDelayTut = settings.GetFloat(TimeDelayTutKey, gc.timeDelayTut, 1f, 300f);

        // the touch area: a clear control over the whole play field, below every HUD canvas
        var canvas = Canvas.Create("PlayFieldCanvas", sortingOrder: -100);
        canvas.transform.SetParent(root.transform, false);
        var touch = RectTransform.Create("OnClickImg", canvas.transform);
        touch.Stretch();
        touch.gameObject.AddComponent<Image>().color = Color.clear;
        touch.gameObject.AddComponent<OnClickImg>();
        objects.cutting.SwipeController.Build(root.transform);

        var hooks = LevelPlayHooks.Of(engine);
        hooks.StartLevel = (n, _) => gc.EnterLevel(n >= 1 && n <= list.Count ? LevelCatalogue(n) : new LevelData(n));
        hooks.CurrentLevel = () => gc.currentLevel;
        hooks.WorldToPixelsX = dx => dx * (Camera.main?.pixelsPerUnit ?? Screen.height / (2 * Camera.StageHalfHeight));
        // Inside the drop strip, which every level takes as a drop (a cutting level cuts below it).
        hooks.PlayFieldPressPoint = () => SwipeController.ToScreen(new Vector2(0, LevelLayout.DropY - 0.9f));
        hooks.WorldToScreen = SwipeController.ToScreen;
        return gc;
    }

    /// <summary>The catalogue's entry for level n (linked to the next level), or a lone one when there is no catalogue.</summary>
    static LevelData LevelCatalogue(int n)
    {
        var data = DataLoader.Instance?.loadedData;
        if (data is { Length: > 0 } && data[0].Count() >= n) return data[0].Get(n);
        return new LevelData(n);
    }
}
