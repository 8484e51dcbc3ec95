/*
 * Keeps a list of unfinished routines and a list of waiting calls, and serves both in Run. Start
 * advances a routine at once and lists it only if it has more to do; Run resumes it when ready and
 * tells its owner when it finishes. Invoke queues a call for Run to fire once due.
 */
namespace Downdraft.Platform;

/// <summary>
/// Resumes timed routines and fires delayed calls once per frame, after Update. Both belong to
/// a component and end with it; nothing started here outlives its owner.
/// </summary>
public sealed class RoutineRunner
{
    private readonly EngineTime time;
    private readonly List<Coroutine> running = [];
    private readonly List<DelayedCall> calls = [];

    internal RoutineRunner(EngineTime time)
    {
        this.time = time;
    }

    public int RoutineCount => running.Count;

    public int DelayedCallCount => calls.Count;

    internal void Start(Coroutine coroutine)
    {
        if (coroutine.Advance(time))
        {
            running.Add(coroutine);
        }
        else
        {
            coroutine.Owner.RoutineFinished(coroutine);
        }
    }

    internal void Invoke(Component owner, Action operation, float seconds) =>
        calls.Add(new DelayedCall(owner, operation, time.time + seconds, time.frameCount));

    internal void CancelInvokes(Component owner)
    {
        // Goes backwards so that RemoveAt shifts only entries already checked.
        for (var i = calls.Count - 1; i >= 0; i--)
        {
            if (calls[i].Owner == owner)
            {
                calls.RemoveAt(i);
            }
        }
    }

    internal void Clear()
    {
        foreach (var r in running)
        {
            r.Finish();
        }

        running.Clear();
        calls.Clear();
    }

    /// <summary>One pass: routines and calls that were waiting when the pass began.</summary>
    internal void Run()
    {
        var count = running.Count;
        // Routines started during the pass land past count and wait for the next one; the second
        // bound covers a list emptied by Clear meanwhile.
        for (var i = 0; i < count && i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsDone || !r.IsReady(time))
            {
                continue;
            }

            if (!r.Advance(time))
            {
                r.Owner.RoutineFinished(r);
            }
        }

        running.RemoveAll(static r => r.IsDone);

        count = calls.Count;
        for (var i = 0; i < count && i < calls.Count; i++)
        {
            var call = calls[i];
            // Even with zero seconds a call waits for a later frame: queued in frame 10, it fires
            // in frame 11 at the earliest.
            if (call.Frame >= time.frameCount || time.time < call.Due - EngineTime.Epsilon)
            {
                continue;
            }

            // Removed before the owner is checked, so a call due while its owner is inactive is
            // dropped, not postponed.
            calls.RemoveAt(i);
            i--;
            count--;
            if (call.Owner.isActiveAndEnabled)
            {
                call.Operation();
            }
        }
    }

    private readonly record struct DelayedCall(Component Owner, Action Operation, double Due, long Frame);
}
