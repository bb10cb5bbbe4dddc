using System.Collections;

namespace Tumblo.Engine.Core;

/// <summary>The base of game scripts: lifecycle methods plus routines (coroutines) owned by the component.</summary>
public abstract class MonoBehaviour : Behaviour
{
    /// <summary>Starts a routine; its first step runs at once. Stopped when the object is deactivated or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        ThrowIfDestroyed();
        if (!gameObject.activeInHierarchy)
            throw new InvalidOperationException($"Routine cannot start on '{name}': the object is inactive.");
        return Engine.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) Engine.Routines.Stop(routine);
    }

    /// <summary>Stops the routine that was started with this very enumerator.</summary>
    public void StopCoroutine(IEnumerator routine) => Engine.Routines.Stop(this, routine);

    public void StopAllCoroutines()
    {
        if (!destroyed) Engine.Routines.StopAll(this);
    }
}
