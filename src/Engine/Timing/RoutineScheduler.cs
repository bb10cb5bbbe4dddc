/*
 * Runs iterator methods as cooperative routines: each is resumed until it yields something to wait
 * on, then parked with that wait recorded on its Coroutine. Start takes the first step at once;
 * later steps come from the three phase methods, where RunPhase picks the routines whose wait
 * belongs to the phase, Ready tells whether the wait is over and Advance resumes them. Completion,
 * failure and stopping go through Finish, which keeps the running list and the per-owner lists in
 * agreement.
 */
using System.Collections;

namespace Tumblo.Engine.Timing;

/// <summary>Steps every running routine once per frame on the main thread, in start order.</summary>
public sealed class RoutineScheduler
{
    readonly GameEngine engine;
    readonly List<Coroutine> running = new();
    /// <summary>
    /// Keyed by reference, so equality defined on a component plays no part. Finish drops an
    /// owner's entry with its last routine.
    /// </summary>
    readonly Dictionary<MonoBehaviour, List<Coroutine>> byOwner = new(ReferenceEqualityComparer.Instance);

    internal RoutineScheduler(GameEngine engine) { this.engine = engine; }

    /// <summary>Number of routines alive (for diagnostics and tests).</summary>
    public int Count => running.Count;

    internal Coroutine Start(MonoBehaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        running.Add(co);
        if (!byOwner.TryGetValue(owner, out var list)) byOwner[owner] = list = new List<Coroutine>(2);
        list.Add(co);
        // Comes after both registrations because the first step may already end the routine, and
        // Finish must find it in both lists. The caller can thus receive a coroutine that is done.
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        if (co.IsDone) return;
        Finish(co);
    }

    internal void Stop(MonoBehaviour owner, IEnumerator routine)
    {
        if (!byOwner.TryGetValue(owner, out var list)) return;
        // Walks a copy because Finish removes from this list. The match is on the enumerator given
        // to Start, not on one nested inside it.
        foreach (var co in list.ToArray()) if (ReferenceEquals(co.root, routine)) Finish(co);
    }

    internal void StopAll(MonoBehaviour owner)
    {
        if (!byOwner.TryGetValue(owner, out var list)) return;
        foreach (var co in list.ToArray()) Finish(co);
    }

    void Finish(Coroutine co)
    {
        // A phase may still hold this routine in its batch, or Advance may be in the middle of its
        // step; both test this flag before going on.
        co.IsDone = true;
        co.stack.Clear();
        running.Remove(co);
        if (byOwner.TryGetValue(co.owner, out var list))
        {
            list.Remove(co);
            if (list.Count == 0) byOwner.Remove(co.owner);
        }
    }

    /// <summary>After Update: frame, game-time, real-time, condition and routine waits.</summary>
    internal void RunFramePhase() => RunPhase(static k => k is WaitKind.Frame or WaitKind.GameTime or WaitKind.RealTime
        or WaitKind.Until or WaitKind.While or WaitKind.Routine);

    /// <summary>After each physics step and its messages.</summary>
    internal void RunFixedPhase() => RunPhase(static k => k == WaitKind.Fixed);

    /// <summary>After LateUpdate.</summary>
    internal void RunEndOfFramePhase() => RunPhase(static k => k == WaitKind.EndOfFrame);

    // The phase walks a copy of the running list (routines start and stop others while stepping); the copy's array
    // is reused, as a phase runs up to four times a frame. A phase entered from inside another gets its own.
    Coroutine[] phaseBuffer = [];
    bool inPhase;

    void RunPhase(Func<WaitKind, bool> phase)
    {
        int n = running.Count;
        if (n == 0) return;
        var frame = engine.Clock.frameCount;
        bool reuse = !inPhase;
        Coroutine[] batch;
        if (reuse)
        {
            if (phaseBuffer.Length < n) phaseBuffer = new Coroutine[Math.Max(n, phaseBuffer.Length * 2)];
            batch = phaseBuffer;
            running.CopyTo(batch);
            inPhase = true;
        }
        else batch = running.ToArray();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var co = batch[i];
                if (co.IsDone || !phase(co.wait)) continue;
                // A routine that already stepped this frame (just started, or resumed by an awaited one) waits for the next.
                if (co.wait != WaitKind.Routine && co.lastStepFrame == frame) continue;
                if (!Ready(co)) continue;
                Advance(co);
            }
        }
        finally
        {
            if (reuse)
            {
                // Drops the references so the reused array doesn't keep finished routines alive.
                // The finally also resets the flag when a condition called by Ready throws.
                Array.Clear(batch, 0, n);
                inPhase = false;
            }
        }
    }

    bool Ready(Coroutine co)
    {
        // Absorbs rounding in the clock: with resumeAt 1.0 and the time at 0.9999999995, the wait
        // ends now, not a frame later.
        const double eps = 1e-9;
        switch (co.wait)
        {
            case WaitKind.GameTime: return engine.Clock.timeAsDouble + eps >= co.resumeAt;
            case WaitKind.RealTime: return engine.Clock.realtimeAsDouble + eps >= co.resumeAt;
            case WaitKind.Until: return co.condition!();
            case WaitKind.While: return !co.condition!();
            // Start order matters: a waiter placed after the awaited routine resumes in the same
            // walk that ends it, one placed before it in the next frame phase.
            case WaitKind.Routine: return co.awaited!.IsDone;
            default: return true;
        }
    }

    void Advance(Coroutine co)
    {
        co.lastStepFrame = engine.Clock.frameCount;
        while (!co.IsDone)
        {
            // Only the innermost enumerator moves. When it ends, the loop pops it and resumes its
            // parent in the same step, so a nested routine that yields nothing costs no frame.
            var top = co.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Diagnostics.Log.Line($"Routine on '{SafeName(co.owner)}' failed: {e}");
                // A failure ends the whole routine, outer enumerators included, but not the phase.
                // Routines awaiting it see IsDone and carry on.
                Finish(co);
                return;
            }
            if (co.IsDone) return; // stopped from inside its own step
            if (!more)
            {
                co.stack.Pop();
                if (co.stack.Count == 0) { Finish(co); return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    co.wait = WaitKind.Frame; return;
                case WaitForSeconds w:
                    // Counted from the clock at the yield, not from the previous deadline: a 0.1 s
                    // wait due at 2.10 but resumed at 2.11 is next due at 2.21.
                    co.wait = WaitKind.GameTime; co.resumeAt = engine.Clock.timeAsDouble + w.Seconds; return;
                case WaitForSecondsRealtime w:
                    co.wait = WaitKind.RealTime; co.resumeAt = engine.Clock.realtimeAsDouble + w.Seconds; return;
                case WaitUntil w:
                    co.wait = WaitKind.Until; co.condition = w.Condition; return;
                case WaitWhile w:
                    co.wait = WaitKind.While; co.condition = w.Condition; return;
                case WaitForFixedUpdate:
                    co.wait = WaitKind.Fixed; return;
                case WaitForEndOfFrame:
                    co.wait = WaitKind.EndOfFrame; return;
                case Coroutine other:
                    if (other.IsDone) continue;
                    co.wait = WaitKind.Routine; co.awaited = other; return;
                case IEnumerator nested:
                    co.stack.Push(nested); continue;
                default:
                    co.wait = WaitKind.Frame; return;
            }
        }
    }

    static string SafeName(MonoBehaviour b) => b.IsDestroyed ? "(destroyed)" : b.name;
}
