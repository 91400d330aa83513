// Resumable routines (C# iterators) owned by a component, and the waits they yield.
// `yield return null` waits for the next frame; WaitForSeconds waits in scaled time;
// WaitForSecondsRealtime in unscaled time; WaitForFixedUpdate for the next fixed step;
// WaitUntil / WaitWhile poll a condition each frame; yielding an AsyncOperation waits for
// a scene load; yielding another routine or iterator waits for it to finish.
using System.Collections;

namespace Compline.Engine;

/// <summary>A running routine. Yield it from another routine to wait for it.</summary>
public sealed class Routine : YieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component Owner;
    internal string? Name;
    internal IEnumerator Root;

    internal enum WaitKind { Frame, Seconds, Realtime, Fixed, EndOfFrame, Until, While, Async, Routine }
    internal WaitKind Kind;
    internal double Until;
    internal int SetFrame;
    internal Func<bool>? Condition;
    internal AsyncOperation? Async;
    internal Routine? Inner;

    public bool IsDone { get; internal set; }

    internal Routine(Component owner, IEnumerator root, string? name)
    {
        Owner = owner; Root = root; Name = name;
        Stack.Push(root);
    }
}
