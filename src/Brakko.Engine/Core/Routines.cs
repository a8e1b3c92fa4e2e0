/*
 * Runs iterator bodies as cooperative routines. Start runs a body at once up to its first real
 * wait; after that Step resumes it in the first frame in which Ready finds its wait over, and
 * StepEndOfFrame resumes those waiting for the end of the frame. Advance records the wait in the
 * routine's fields, and Ready clears it when it is over. Stopping just sets IsDone, and finished
 * routines leave the running list at the end of either pass.
 */
using System.Collections;

namespace Brakko.Engine;

/// <summary>Wait this many seconds of game time (stands still at time scale 0). Reusable: the duration is read at each yield.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; set; }
}

/// <summary>Wait this many seconds of unscaled time.</summary>
public sealed class WaitForSecondsUnscaled
{
    public WaitForSecondsUnscaled(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; set; }
}

/// <summary>Resume after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resume when the condition holds (checked once per frame).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition)
    {
        Condition = condition;
    }

    public Func<bool> Condition { get; }
}

/// <summary>A routine (an iterator) advanced once per frame. Yield null for the next frame, a wait object, or another routine.</summary>
public sealed class Routine
{
    /// <summary>
    /// Nested iterators, innermost on top. The routine ends when the last one is popped.
    /// </summary>
    readonly Stack<IEnumerator> stack = new();
    internal float resumeAt;
    internal bool waitingTime;
    internal bool waitingEndOfFrame;
    internal Routine? waitingFor;
    internal WaitUntil? waitingUntil;

    internal Routine(Component? owner, IEnumerator body, bool unscaled)
    {
        Owner = owner;
        Unscaled = unscaled;
        stack.Push(body);
    }

    public Component? Owner { get; }

    public bool Unscaled { get; }

    public bool IsDone { get; private set; }

    /// <summary>
    /// Sets a mark that the passes check before resuming the body. A routine waiting for this one
    /// goes on, because stopped and finished look the same.
    /// </summary>
    public void Stop() => IsDone = true;

    float Now => Unscaled ? GameTime.UnscaledTime : GameTime.Time;

    /// <summary>Runs until the next yield. Returns false when the routine has finished.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A failing routine is logged and ended; it must not stop the frame or the other routines.")]
    internal void Advance()
    {
        while (!IsDone)
        {
            var top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error("Routine failed: " + e);
                IsDone = true;
                return;
            }
            // The body may have stopped its own routine while it ran, directly or by disabling its
            // owner. What it yielded is then ignored.
            if (IsDone)
            {
                return;
            }
            if (!more)
            {
                stack.Pop();
                if (stack.Count == 0)
                {
                    IsDone = true;
                    return;
                }
                // The outer iterator goes on in the same frame, so a nested body costs no extra
                // frame when it ends.
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    waitingTime = true;
                    // With the clock at 2.0, a wait of 0.5 gives 2.5, and the routine resumes in
                    // the first frame whose time is at least 2.5. A wait of 0 still lasts until
                    // the next pass, because Advance returns here.
                    resumeAt = GameTime.Time + w.Seconds;
                    if (Unscaled)
                    {
                        resumeAt = GameTime.UnscaledTime + w.Seconds;
                    }
                    return;
                case WaitForSecondsUnscaled u:
                    waitingTime = true;
                    resumeAt = GameTime.UnscaledTime + u.Seconds;
                    unscaledWait = true;
                    return;
                case WaitForEndOfFrame:
                    waitingEndOfFrame = true;
                    return;
                case Routine r:
                    if (!r.IsDone)
                    {
                        waitingFor = r;
                        return;
                    }
                    // The awaited routine has already ended, so the body goes on without losing a
                    // frame.
                    continue;
                case WaitUntil until:
                    if (!until.Condition())
                    {
                        waitingUntil = until;
                        return;
                    }
                    continue;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    // An object of another kind counts as null: resume next frame.
                    return;
            }
        }
    }

    /// <summary>
    /// True while a routine waits on unscaled time because of what it yielded, even if the routine
    /// itself runs on scaled time. Ready and ShiftScaledWaits use it to pick the right clock.
    /// </summary>
    internal bool unscaledWait;

    /// <summary>Whether the routine may run this frame.</summary>
    internal bool Ready()
    {
        // StepEndOfFrame clears this flag, so the ordinary pass must leave the routine alone until
        // then.
        if (waitingEndOfFrame)
        {
            return false;
        }
        if (waitingTime)
        {
            float now = unscaledWait ? GameTime.UnscaledTime : Now;
            if (now < resumeAt)
            {
                return false;
            }
            waitingTime = false;
            unscaledWait = false;
        }
        if (waitingFor != null)
        {
            if (!waitingFor.IsDone)
            {
                return false;
            }
            waitingFor = null;
        }
        if (waitingUntil != null)
        {
            if (!waitingUntil.Condition())
            {
                return false;
            }
            waitingUntil = null;
        }
        return true;
    }
}

/// <summary>All running routines, advanced once per frame after the per-frame steps.</summary>
public static class Routines
{
    static readonly List<Routine> running = new();
    static readonly List<Routine> endOfFrame = new();

    public static int Count => running.Count;

    /// <summary>Starts a routine owned by nobody (survives scene loads until it ends).</summary>
    public static Routine Start(IEnumerator body, bool unscaled = false) => Start(null, body, unscaled);

    internal static Routine Start(Component? owner, IEnumerator body, bool unscaled)
    {
        var r = new Routine(owner, body, unscaled);
        if (owner != null && (!owner.IsActiveAndEnabled))
        {
            Log.Error("Routine not started: " + owner.GetType().Name + " on '" + owner.Name + "' is inactive.");
            r.Stop();
            return r;
        }
        // Listed before its first run, so that StopAllOf can already find it if the body disables
        // its owner. A body that ends in this first run stays listed until the next purge.
        running.Add(r);
        r.Advance();
        if (r.waitingEndOfFrame)
        {
            endOfFrame.Add(r);
        }
        return r;
    }

    internal static void StopAllOf(Component c)
    {
        for (int i = 0; i < running.Count; i++)
        {
            if (running[i].Owner == c)
            {
                // Marked, not removed: this can be called from inside a pass, and removing entries
                // would shift the indexes that pass is using.
                running[i].Stop();
            }
        }
    }

    internal static void Reset()
    {
        running.Clear();
        endOfFrame.Clear();
    }

    /// <summary>The scaled clock went back by <paramref name="seconds"/>: scaled waits keep their remaining time.</summary>
    internal static void ShiftScaledWaits(float seconds)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.waitingTime && !r.unscaledWait && !r.Unscaled)
            {
                // A wait due at 12 when the clock goes back from 10 to 0 becomes due at 2, so 2
                // seconds still remain.
                r.resumeAt -= seconds;
            }
        }
    }

    internal static void Step()
    {
        // The count is taken first, so routines started during this pass, which have already run
        // to their first wait, are not resumed twice in one frame.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsDone || !r.Ready())
            {
                continue;
            }
            r.Advance();
            if (r.waitingEndOfFrame)
            {
                endOfFrame.Add(r);
            }
        }
        running.RemoveAll(static r => r.IsDone);
    }

    internal static void StepEndOfFrame()
    {
        // Routines resumed here that wait for the end of the frame again resume at the next frame's end.
        int count = endOfFrame.Count;
        for (int i = 0; i < count; i++)
        {
            var r = endOfFrame[i];
            r.waitingEndOfFrame = false;
            if (!r.IsDone)
            {
                r.Advance();
                if (r.waitingEndOfFrame)
                {
                    endOfFrame.Add(r);
                }
            }
        }
        // Drops just the entries handled above; those added again during the loop sit behind them
        // and stay for the next frame.
        endOfFrame.RemoveRange(0, count);
        running.RemoveAll(static r => r.IsDone);
    }
}
