/*
 * Pins down the order and timing of component messages: waking, starting, updating, disabling and
 * destroying, plus what reparenting does to a pose. Probe appends each message to a log as
 * "id:message", and the tests run a set number of frames and compare that log. Awake and OnEnable
 * come straight from AddComponent or SetActive, while Start and the update messages need
 * RunFrames. A GameEngine has to be constructed before the GameObjects, and the "Engine"
 * collection keeps these classes from running in parallel with each other.
 */
using System.Collections;

namespace Tumblo.Engine.Tests.Core;

[Collection("Engine")]
public class LifecycleTests
{
    sealed class Probe : MonoBehaviour
    {
        public List<string> log = new();
        public string id = "";
        public Action<Probe>? onUpdate;
        void Note(string what) => log.Add(id + ":" + what);
        protected internal override void Awake() => Note("Awake");
        protected internal override void OnEnable() => Note("OnEnable");
        protected internal override void Start() => Note("Start");
        /// <summary>
        /// The three update messages are logged only once per id, which keeps the expected lists
        /// short however many frames run. Changing id or clearing the log lets them be noted again.
        /// </summary>
        protected internal override void FixedUpdate() { if (!log.Contains(id + ":FixedUpdate")) Note("FixedUpdate"); }
        protected internal override void Update() { if (!log.Contains(id + ":Update")) Note("Update"); onUpdate?.Invoke(this); }
        protected internal override void LateUpdate() { if (!log.Contains(id + ":LateUpdate")) Note("LateUpdate"); }
        protected internal override void OnDisable() => Note("OnDisable");
        protected internal override void OnDestroy() => Note("OnDestroy");
    }

    [Fact]
    public void ActiveObjectRunsTheWholeLifecycleInOrder()
    {
        var engine = new GameEngine();
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        Assert.Equal([":Awake", ":OnEnable"], p.log);
        // Set after AddComponent has returned, so Awake and OnEnable are logged with an empty id
        // and the later messages with "a".
        p.id = "a";
        engine.RunFrames(2); // a 1/60 s frame is shorter than a 0.02 s step: the first step comes in frame 2
        EngineObject.Destroy(go);
        Assert.False(go.IsDestroyed); // deferred to the end of the frame
        engine.RunFrames(1);
        Assert.True(go.IsDestroyed);
        // The variable still holds a reference; the comparison is true because the engine's
        // equality operator treats a destroyed object as null.
        Assert.True(go == null);
        Assert.Equal([":Awake", ":OnEnable", "a:Start", "a:Update", "a:LateUpdate", "a:FixedUpdate", "a:OnDisable", "a:OnDestroy"], p.log);
    }

    [Fact]
    public void InactiveObjectWakesOnlyWhenFirstActivated()
    {
        var engine = new GameEngine();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.transform);
        // The parent goes off before the component is added, otherwise AddComponent would wake the
        // probe at once.
        parent.SetActive(false);
        var p = child.AddComponent<Probe>();
        engine.RunFrames(3);
        Assert.Empty(p.log);
        // activeSelf is the object's own switch, and activeInHierarchy also needs the parent to be
        // on.
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);

        parent.SetActive(true);
        Assert.Equal([":Awake", ":OnEnable"], p.log);
        engine.RunFrames(1);
        Assert.Equal(":Start", p.log[2]);

        // An off and on round with no frame between: it adds one OnDisable and one OnEnable, but
        // neither Awake nor Start comes again.
        parent.SetActive(false);
        parent.SetActive(true);
        engine.RunFrames(1);
        Assert.Equal(1, p.log.Count(x => x == ":Awake"));
        Assert.Equal(1, p.log.Count(x => x == ":Start"));
        Assert.Equal(1, p.log.Count(x => x == ":OnDisable"));
        Assert.Equal(2, p.log.Count(x => x == ":OnEnable"));
    }

    [Fact]
    public void DestroyDuringUpdateLetsTheFrameFinishAndOthersStillUpdate()
    {
        var engine = new GameEngine();
        var a = new GameObject("a").AddComponent<Probe>();
        var b = new GameObject("b").AddComponent<Probe>();
        a.id = "a"; b.id = "b";
        // This also runs in the two later frames, when b is already gone; the empty log at the end
        // shows that destroying it again sends no further messages.
        a.onUpdate = self => EngineObject.Destroy(b.gameObject);
        engine.RunFrames(1);
        Assert.Contains("b:Update", b.log); // b was in the frame's list when the walk began
        Assert.Contains("b:LateUpdate", b.log);
        Assert.Equal("b:OnDestroy", b.log[^1]);
        b.log.Clear();
        engine.RunFrames(2);
        Assert.Empty(b.log);
    }

    [Fact]
    public void DisablingAComponentSkipsItsUpdateButKeepsItsRoutines()
    {
        var engine = new GameEngine();
        var p = new GameObject("a").AddComponent<Probe>();
        int steps = 0;
        p.StartCoroutine(Count());
        IEnumerator Count() { while (true) { steps++; yield return null; } }
        engine.RunFrames(1);
        p.log.Clear();
        p.enabled = false;
        engine.RunFrames(3);
        Assert.Equal([":OnDisable"], p.log);
        // One step inside StartCoroutine, one in the first frame and three while disabled: 1 + 1 +
        // 3 = 5.
        Assert.Equal(5, steps);
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsBeforeItsFirstUpdate()
    {
        var engine = new GameEngine();
        var host = new GameObject("host").AddComponent<Probe>();
        Probe? late = null;
        // The null check limits this to a single new object, though the handler runs every frame.
        host.onUpdate = _ => { if (late is null) { late = new GameObject("late").AddComponent<Probe>(); } };
        engine.RunFrames(1);
        Assert.Equal([":Awake", ":OnEnable"], late!.log);
        engine.RunFrames(1);
        // FixedUpdate is filtered out because its place depends on how frame time adds up to
        // steps, not on the rule tested here.
        Assert.Equal([":Awake", ":OnEnable", ":Start", ":Update", ":LateUpdate"], late.log.Where(x => x != ":FixedUpdate"));
    }

    [Fact]
    public void ReparentingKeepsWorldPoseOrLocalPoseOnRequest()
    {
        _ = new GameEngine();
        var a = new GameObject("a");
        a.transform.position = new(2, 1, 0);
        a.transform.rotationDegrees = 90;
        a.transform.localScale = new(2, 2, 1);
        var b = new GameObject("b");
        b.transform.position = new(3, 1, 0);

        b.transform.SetParent(a.transform, worldPositionStays: true);
        AssertNear(new(3, 1, 0), b.transform.position);
        // The world offset from a is (1, 0). Turned back by 90 degrees it is (0, -1), and divided
        // by the scale of 2 it is (0, -0.5).
        AssertNear(new(0, -0.5f, 0), b.transform.localPosition);
        Assert.Equal(0, b.transform.rotationDegrees, 3);

        var c = new GameObject("c");
        c.transform.localPosition = new(1, 0, 0);
        c.transform.SetParent(a.transform, worldPositionStays: false);
        // The local (1, 0) is kept: scaled to (2, 0), turned to (0, 2), then added to a's (2, 1),
        // giving (2, 3).
        AssertNear(new(2, 3, 0), c.transform.position);
        Assert.Equal(90, c.transform.rotationDegrees, 3);
        // A turn about z by 90 degrees has z = sin(45°) = 0.7071.
        Assert.Equal(0.7071f, c.transform.rotation.Z, 3); // the game reads the quaternion's z
    }

    /// <summary>
    /// Compares by distance, as rotating through floats leaves small rounding errors that exact
    /// equality would reject.
    /// </summary>
    static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual)
        => Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
