using System.Numerics;

namespace Tumblo.Engine.UI;

/// <summary>What a pointer handler is told.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in window pixels (y down).</summary>
    public Vector2 position { get; internal set; }
    /// <summary>Where the press began, in window pixels.</summary>
    public Vector2 pressPosition { get; internal set; }
    /// <summary>The graphic the raycast hit (for up: the one under the pointer now; may be null).</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }
    /// <summary>The object that took the press.</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>Whether the event came from <see cref="EventSystem.Tap(Button)"/> or another driver call.</summary>
    public bool simulated { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>A list of listeners called in order. A throwing listener is logged and the rest still run.
/// Listeners are not copied by Instantiate (a copy starts with none).</summary>
[Serializable]
public sealed class UiEvent
{
    [NonSerialized] readonly List<Action> listeners = new();

    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int listenerCount => listeners.Count;

    public void Invoke()
    {
        foreach (var a in listeners.ToArray())
        {
            try { a(); }
            catch (Exception e) { Log.Line($"A click listener failed: {e}"); }
        }
    }
}
