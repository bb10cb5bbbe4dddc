/*
 * Checks how LevelObjectReport names an object and its current state, falling back from the most
 * specific source to null. One test builds four objects, runs two frames, and then strips the
 * first of its item kind and its state to reach the later fallbacks.
 */
namespace Tumblo.Game.Tests.Level;

[Collection("Engine")]
public class LevelObjectReportTests
{
    /// <summary>
    /// Sits beside a Rigidbody2D on the same object, so a Kind of "Door" also shows that a game
    /// component outranks the body.
    /// </summary>
    sealed class Door : MonoBehaviour, IObjectState
    {
        public string? state = "open";
        public string? State => state;
    }

    [Fact]
    public void KindAndAnimationSayWhatMadeAnObjectAndWhatItIsDoing()
    {
        var engine = new GameEngine();
        var item = new GameObject("Door");
        item.AddComponent<Rigidbody2D>();
        var door = item.AddComponent<Door>();
        item.AddComponent<LevelItemKind>().kind = "door";
        var bare = new GameObject("Bare");
        var body = new GameObject("Body");
        body.AddComponent<Rigidbody2D>();
        var animated = new GameObject("Animated");
        var c = new AnimatorController();
        c.AddState("Idle");
        animated.AddComponent<Animator>().controller = c;
        engine.RunFrames(2);

        Assert.Equal("door", LevelObjectReport.Kind(item));               // the item kind wins
        Assert.Equal("Door", LevelObjectReport.Kind(WithoutKind(item)));  // else the game's own component
        Assert.Equal("Rigidbody2D", LevelObjectReport.Kind(body));
        Assert.Null(LevelObjectReport.Kind(bare));

        Assert.Equal("open", LevelObjectReport.Animation(item));
        door.state = null;
        Assert.Null(LevelObjectReport.Animation(item));
        Assert.Equal("Idle", LevelObjectReport.Animation(animated));
        Assert.Null(LevelObjectReport.Animation(bare));
    }

    /// <summary>
    /// Changes the object passed in and returns it. The removal is immediate because Kind is asked
    /// again with no frame between.
    /// </summary>
    static GameObject WithoutKind(GameObject go)
    {
        EngineObject.DestroyImmediate(go.GetComponent<LevelItemKind>()!);
        return go;
    }
}
