/*
 * Checks how EngineObject.Instantiate copies a tree of objects and the references its components
 * hold. A small tree is wired with references to itself and to an outside object, copied, and then
 * compared field by field with the template. Linker supplies the reference shapes under test
 * (plain fields, list, array, nested class) and counts its own Awake calls. A GameEngine is
 * constructed before the objects in each test, since GameObject constructors are not handed one,
 * and the shared "Engine" collection keeps xUnit from running these classes in parallel.
 */
namespace Tumblo.Engine.Tests.Core;

[Collection("Engine")]
public class CloneTests
{
    [Serializable]
    public sealed class Settings { public float speed = 1; public GameObject? target; }

    sealed class Linker : MonoBehaviour
    {
        public GameObject? inside;
        public Linker? sibling;
        public Transform? outside;
        public List<GameObject> list = new();
        public GameObject[] array = [];
        public Settings settings = new();
        public int[] numbers = [1, 2];
        [NonSerialized] public int runtimeOnly;
        /// <summary>
        /// Left out of the copy, so a clone counts from 0; if it were copied, the first test would
        /// read 2 instead of 1.
        /// </summary>
        [NonSerialized] public int awakeCount;
        protected internal override void Awake() => awakeCount++;
    }

    [Fact]
    public void CopyPointsAtItsOwnObjectsAndLeavesOutsideReferencesAlone()
    {
        var engine = new GameEngine();
        var outside = new GameObject("outside");
        var template = new GameObject("map");
        var a = new GameObject("a", template.transform);
        var b = new GameObject("b", a.transform);
        var la = a.AddComponent<Linker>();
        var lb = b.AddComponent<Linker>();
        la.inside = b; la.sibling = lb; la.outside = outside.transform;
        la.list.Add(b); la.list.Add(outside);
        la.array = [template, b];
        la.settings.target = b;
        la.runtimeOnly = 42;
        // AddComponent has already run Awake by now, so switching the template off only makes the
        // copy start inactive.
        template.SetActive(false);
        Assert.Equal(1, la.awakeCount);

        var host = new GameObject("host");
        var copy = EngineObject.Instantiate(template, host.transform);
        Assert.Equal("map(Clone)", copy.name);
        Assert.False(copy.activeSelf);
        copy.SetActive(true);

        var ca = copy.transform.Find("a")!.GetComponent<Linker>()!;
        var cb = copy.transform.Find("a/b")!.gameObject;
        Assert.Same(cb, ca.inside);
        Assert.Same(cb.GetComponent<Linker>(), ca.sibling);
        Assert.Same(outside.transform, ca.outside);
        // Order is kept while entries are judged one by one: b becomes the copy's b, outside stays
        // the same object.
        Assert.Equal([cb, outside], ca.list);
        Assert.NotSame(la.list, ca.list);
        Assert.Equal([copy, cb], ca.array);
        Assert.NotSame(la.settings, ca.settings);
        Assert.Same(cb, ca.settings.target);
        Assert.NotSame(la.numbers, ca.numbers);
        // The template holds 42, so 0 shows that a NonSerialized field gets its default in the
        // copy.
        Assert.Equal(0, ca.runtimeOnly);
        Assert.Equal(1, ca.awakeCount);
        // the template is untouched and still asleep
        Assert.Same(b, la.inside);
        Assert.Equal(1, la.awakeCount);
    }

    [Fact]
    public void CopyOfAnActiveTemplateWakesOnceWithTheWholeTreeInPlace()
    {
        _ = new GameEngine();
        var template = new GameObject("t");
        var child = new GameObject("c", template.transform);
        child.transform.localPosition = new(1, 2, 0);
        var probe = child.AddComponent<Linker>();
        probe.inside = template;
        var copy = EngineObject.Instantiate(template);
        var cc = copy.transform.GetChild(0).GetComponent<Linker>()!;
        // The template is active, so Instantiate itself wakes the copy, with no SetActive and no
        // frame run.
        Assert.Equal(1, cc.awakeCount);
        Assert.Same(copy, cc.inside);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), cc.transform.localPosition);
    }
}
