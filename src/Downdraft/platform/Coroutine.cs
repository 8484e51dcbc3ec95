using System.Collections;

namespace Downdraft.Platform;

/// <summary>A running timed routine, owned by the component that started it.</summary>
public sealed class Coroutine
{
    // The routine running now; the ones it was started from wait below it, made only when a routine nests.
    private IEnumerator? top;
    private Stack<IEnumerator>? below;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        top = routine;
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    internal WaitKind Kind { get; private set; }

    internal long WaitFrame { get; private set; }

    internal double WaitUntilTime { get; private set; }

    internal Func<bool>? Condition { get; private set; }

    internal bool ConditionWanted { get; private set; }

    internal void Finish()
    {
        IsDone = true;
        top = null;
        below?.Clear();
    }

    /// <summary>Runs the routine up to its next wait; returns false when it has ended.</summary>
    internal bool Advance(EngineTime time)
    {
        while (!IsDone && top is not null)
        {
            var routine = top;
            var more = routine.MoveNext();

            // The step may have ended the routine: a routine that switches off its own object is stopped with it.
            if (IsDone)
            {
                break;
            }

            if (!more)
            {
                top = below is { Count: > 0 } ? below.Pop() : null;
                continue;
            }

            WaitFrame = time.frameCount;
            switch (routine.Current)
            {
                case null:
                    Kind = WaitKind.Frame;
                    return true;
                case WaitForSeconds seconds:
                    Kind = WaitKind.Seconds;
                    WaitUntilTime = time.time + seconds.Seconds;
                    return true;
                case WaitUntil until:
                    Kind = WaitKind.Condition;
                    Condition = until.Condition;
                    ConditionWanted = true;
                    return true;
                case WaitWhile whileWait:
                    Kind = WaitKind.Condition;
                    Condition = whileWait.Condition;
                    ConditionWanted = false;
                    return true;
                case IEnumerator nested:
                    (below ??= new Stack<IEnumerator>()).Push(routine);
                    top = nested;
                    continue;
                default:
                    Kind = WaitKind.Frame;
                    return true;
            }
        }

        IsDone = true;
        return false;
    }

    /// <summary>Whether the current wait is over. A wait never ends in the frame it began.</summary>
    internal bool IsReady(EngineTime time) => time.frameCount > WaitFrame && Kind switch
    {
        WaitKind.Frame => true,
        WaitKind.Seconds => time.time >= WaitUntilTime - EngineTime.Epsilon,
        WaitKind.Condition => Condition!() == ConditionWanted,
        _ => true,
    };

    internal enum WaitKind
    {
        Frame,
        Seconds,
        Condition,
    }
}
