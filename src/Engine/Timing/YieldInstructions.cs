namespace Tumblo.Engine.Timing;

/// <summary>Something a routine yields to wait on. <c>yield return null</c> waits one frame.</summary>
public abstract class YieldInstruction;

/// <summary>Waits seconds of game time: frozen while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes on the first frame (from the next one on) where the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes on the first frame (from the next one on) where the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes after the next physics step and its contact messages.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction;

/// <summary>Resumes after LateUpdate of this frame, just before drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction;

/// <summary>A running routine, owned by the component that started it. Yield it to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly MonoBehaviour owner;
    internal readonly Stack<System.Collections.IEnumerator> stack = new();
    internal readonly System.Collections.IEnumerator root;
    internal WaitKind wait;
    internal double resumeAt;
    internal Func<bool>? condition;
    internal Coroutine? awaited;
    internal int lastStepFrame = -1;

    internal Coroutine(MonoBehaviour owner, System.Collections.IEnumerator root)
    {
        this.owner = owner;
        this.root = root;
        stack.Push(root);
    }

    /// <summary>Ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }
}

internal enum WaitKind { Frame, GameTime, RealTime, Until, While, Fixed, EndOfFrame, Routine }
