/*
 * Runs timed changes of values and transforms, and delayed calls. The factory methods of Tweens
 * build a Tween, put it in a list and return it, so that its setters can be chained before it
 * first runs. Tweens.Step then advances the list: each Tween uses up its delay, reads its start
 * value, eases its progress, applies the result and finally calls onComplete. Cancelling only sets
 * IsDone; the entry is removed at the end of a Tweens.Step. Tweens created during a step wait in a
 * second list until that step ends.
 */
using System.Numerics;

namespace Brakko.Engine;

/// <summary>The curve a tween follows from its start value to its end value.</summary>
public enum Ease
{
    Linear,
    OutCubic,
    InCubic,
    InOutCubic,
    OutBack,
    OutQuad,
    /// <summary>One swing: 0 → +1 at a quarter of the time → −1 at three quarters → 0 at the end, where it began.</summary>
    Shake,
}

/// <summary>One running tween: a value from a start to an end over a duration, on game time unless made unscaled.</summary>
public sealed class Tween
{
    /// <summary>
    /// Selects what Apply writes. Value hands its number to onUpdate, Call writes nothing and
    /// exists for its onComplete, and the others change the target.
    /// </summary>
    internal enum Kind
    {
        Value,
        LocalPosition,
        LocalPositionY,
        LocalPositionX,
        Scale,
        RotateAround,
        Call,
    }

    internal Kind kind;
    internal Transform? target;
    internal Vector3 from;
    internal Vector3 to;
    internal Vector3 axis;
    internal float fromValue;
    internal float toValue;
    /// <summary>
    /// The angle already applied by a RotateAround tween, so that each step adds only the
    /// difference.
    /// </summary>
    internal float lastAngle;
    /// <summary>
    /// False until the first step after the delay, when the start is read from the target. A move
    /// delayed by one second thus starts from where the target is then, not from where it was at
    /// creation. Kinds that need no such reading are created with true.
    /// </summary>
    internal bool fromCaptured;

    /// <summary>
    /// Zero or less finishes the tween on its first step after the delay.
    /// </summary>
    public float Duration { get; internal set; }

    /// <summary>
    /// The time still to wait; Step counts it down to 0.
    /// </summary>
    public float Delay { get; private set; }

    /// <summary>
    /// Time run since the delay ended; it can pass Duration on the last step.
    /// </summary>
    public float Elapsed { get; internal set; }

    public Ease EaseType { get; private set; } = Ease.Linear;

    /// <summary>
    /// When true, the tween takes the unscaled frame time and keeps running while the time scale is
    /// 0.
    /// </summary>
    public bool Unscaled { get; private set; }

    public bool IsDone { get; internal set; }

    /// <summary>Owner used to cancel a group of tweens, e.g. all tweens of an object.</summary>
    public SceneObject? Owner { get; private set; }

    /// <summary>
    /// Receives the current number for a Value tween, but the eased progress for kinds that change
    /// a target. A Call tween does not invoke it.
    /// </summary>
    internal Action<float>? onUpdate;
    internal Action? onComplete;

    public Tween SetEase(Ease ease)
    {
        EaseType = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = seconds;
        return this;
    }

    public Tween SetUnscaled(bool unscaled = true)
    {
        Unscaled = unscaled;
        return this;
    }

    public Tween SetOnUpdate(Action<float> action)
    {
        onUpdate = action;
        return this;
    }

    public Tween SetOnComplete(Action action)
    {
        onComplete = action;
        return this;
    }

    public Tween SetOwner(SceneObject owner)
    {
        Owner = owner;
        return this;
    }

    /// <summary>
    /// Leaves the target where it is. Later steps return at once, so they call neither callback.
    /// </summary>
    public void Cancel() => IsDone = true;

    /// <summary>
    /// Maps linear progress t, from 0 to 1, to eased progress. Halfway, OutCubic gives 0.875,
    /// InCubic 0.125 and OutQuad 0.75. Apart from Shake, the curves start at 0 and end at 1.
    /// </summary>
    internal static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.OutCubic:
                {
                    float u = t - 1f;
                    return u * u * u + 1f;
                }
            case Ease.InCubic:
                return t * t * t;
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.OutQuad:
                return 1f - (1f - t) * (1f - t);
            case Ease.OutBack:
                {
                    const float c1 = 1.70158f;
                    const float c3 = c1 + 1f;
                    float u = t - 1f;
                    // Overshoots before settling: at t = 0.5, u is -0.5 and the result is about
                    // 1.088, while t = 1 gives exactly 1.
                    return 1f + c3 * u * u * u + c1 * u * u;
                }
            case Ease.Shake:
                // The end is returned as a plain 0 because the sine of a rounded two pi is not
                // quite zero and would leave a small offset.
                return t >= 1f ? 0f : MathF.Sin(t * MathF.PI * 2f);
            default:
                return t;
        }
    }

    internal void Step(float dt)
    {
        if (IsDone)
        {
            return;
        }
        // Checked before the delay and the callbacks, so a tween whose target was destroyed ends
        // silently, without onComplete.
        if (target != null && target.SceneObject.IsDestroyed)
        {
            IsDone = true;
            return;
        }
        if (Delay > 0f)
        {
            Delay -= dt;
            if (Delay > 0f)
            {
                return;
            }
            // Delay is now zero or negative, and its overshoot becomes running time. With 0.1 left
            // and a frame of 0.25, Delay falls to -0.15 and the tween advances by 0.15, so delays
            // do not drift with the frame rate.
            dt = -Delay;
            Delay = 0f;
        }
        if (!fromCaptured)
        {
            Capture();
        }
        Elapsed += dt;
        // The clamp makes the last step land exactly on the end value however long the frame was.
        // The test on Duration also avoids dividing by zero.
        float t = Duration <= 0f ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);
        Apply(Evaluate(EaseType, t));
        if (t >= 1f)
        {
            // Set before the callback, so code run by onComplete already sees this tween as
            // finished.
            IsDone = true;
            onComplete?.Invoke();
        }
    }

    void Capture()
    {
        fromCaptured = true;
        if (target == null)
        {
            return;
        }
        // Single-axis moves store the whole position too, though Apply uses just their own
        // component of it.
        switch (kind)
        {
            case Kind.LocalPosition:
            case Kind.LocalPositionY:
            case Kind.LocalPositionX:
                from = target.LocalPosition;
                break;
            case Kind.Scale:
                from = target.LocalScale;
                break;
        }
    }

    void Apply(float e)
    {
        switch (kind)
        {
            case Kind.Value:
                // Returns here because onUpdate has already been given the value; falling through
                // would call it again with the progress.
                onUpdate?.Invoke(fromValue + (toValue - fromValue) * e);
                return;
            case Kind.LocalPosition:
                target!.LocalPosition = from + (to - from) * e;
                break;
            case Kind.LocalPositionY:
                {
                    // The other components are read afresh each step, so an X and a Y tween can
                    // run on one target without undoing each other.
                    var p = target!.LocalPosition;
                    target.LocalPosition = new Vector3(p.X, from.Y + (to.Y - from.Y) * e, p.Z);
                    break;
                }
            case Kind.LocalPositionX:
                {
                    var p = target!.LocalPosition;
                    target.LocalPosition = new Vector3(from.X + (to.X - from.X) * e, p.Y, p.Z);
                    break;
                }
            case Kind.Scale:
                target!.LocalScale = from + (to - from) * e;
                break;
            case Kind.RotateAround:
                {
                    // Adds the change since the last step instead of setting an angle, so other
                    // turns of the target are kept. For 90 degrees, progress going from 0.25 to
                    // 0.5 moves the angle from 22.5 to 45 and adds 22.5.
                    float angle = toValue * e;
                    float delta = angle - lastAngle;
                    lastAngle = angle;
                    target!.LocalEulerAngles += axis * delta;
                    break;
                }
            case Kind.Call:
                return;
        }
        // The eased progress can leave the range 0 to 1: OutBack goes above 1 and Shake goes below
        // 0.
        onUpdate?.Invoke(e);
    }
}

/// <summary>Tweens of values, positions, scales and rotations, and delayed calls. Stepped once per frame after the routines.</summary>
public static class Tweens
{
    static readonly List<Tween> running = new();
    /// <summary>
    /// Tweens created while Step is looping, held here until the loop has ended.
    /// </summary>
    static readonly List<Tween> added = new();
    static bool stepping;
    /// <summary>
    /// Scale tweens in both lists, counting finished ones until they are removed. Zero lets
    /// GrowthAhead answer without a search.
    /// </summary>
    static int scaleTweens;

    /// <summary>
    /// Includes finished and cancelled tweens that the next Step has yet to remove.
    /// </summary>
    public static int Count => running.Count + added.Count;

    static Tween Add(Tween t)
    {
        if (t.kind == Tween.Kind.Scale)
        {
            scaleTweens++;
        }
        // Step checks running.Count on every pass, so a tween appended from a callback would be
        // advanced in the frame that created it. Holding it back makes it start on the next step.
        if (stepping)
        {
            added.Add(t);
        }
        else
        {
            running.Add(t);
        }
        return t;
    }

    /// <summary>
    /// The start is given by the caller, so nothing is captured. No owner is set: CancelFor misses
    /// this tween unless SetOwner is called on it.
    /// </summary>
    public static Tween Value(float from, float to, float duration, Action<float> onUpdate) =>
        Add(new Tween { kind = Tween.Kind.Value, fromValue = from, toValue = to, Duration = duration, onUpdate = onUpdate, fromCaptured = true });

    /// <summary>
    /// The target's object becomes the owner, which is how CancelFor and IsTweening find the tween.
    /// </summary>
    public static Tween MoveLocal(Transform target, Vector3 to, float duration) =>
        Add(new Tween { kind = Tween.Kind.LocalPosition, target = target, to = to, Duration = duration }.SetOwner(target.SceneObject));

    /// <summary>
    /// Only y of the end position is used; the zeros are never applied to x and z.
    /// </summary>
    public static Tween MoveLocalY(Transform target, float y, float duration) =>
        Add(new Tween { kind = Tween.Kind.LocalPositionY, target = target, to = new Vector3(0, y, 0), Duration = duration }.SetOwner(target.SceneObject));

    public static Tween MoveLocalX(Transform target, float x, float duration) =>
        Add(new Tween { kind = Tween.Kind.LocalPositionX, target = target, to = new Vector3(x, 0, 0), Duration = duration }.SetOwner(target.SceneObject));

    public static Tween Scale(Transform target, Vector3 to, float duration) =>
        Add(new Tween { kind = Tween.Kind.Scale, target = target, to = to, Duration = duration }.SetOwner(target.SceneObject));

    /// <summary>Turns the target by <paramref name="degrees"/> about <paramref name="axis"/> (unit x, y or z) over the duration.</summary>
    public static Tween RotateAround(Transform target, Vector3 axis, float degrees, float duration) =>
        Add(new Tween { kind = Tween.Kind.RotateAround, target = target, axis = axis, toValue = degrees, Duration = duration, fromCaptured = true }.SetOwner(target.SceneObject));

    /// <summary>Calls the action after a delay of game time.</summary>
    public static Tween DelayedCall(float delay, Action action) =>
        Add(new Tween { kind = Tween.Kind.Call, Duration = 0f, fromCaptured = true, onComplete = action }.SetDelay(delay));

    /// <summary>Cancels every tween and delayed call, without their completion callbacks.</summary>
    public static void CancelAll()
    {
        foreach (var t in running)
        {
            t.IsDone = true;
        }
        foreach (var t in added)
        {
            t.IsDone = true;
        }
    }

    /// <summary>Cancels the tweens that move or belong to the object.</summary>
    public static void CancelFor(SceneObject owner)
    {
        foreach (var t in running)
        {
            if (t.Owner == owner)
            {
                t.IsDone = true;
            }
        }
        foreach (var t in added)
        {
            if (t.Owner == owner)
            {
                t.IsDone = true;
            }
        }
    }

    public static bool IsTweening(SceneObject owner)
    {
        foreach (var t in running)
        {
            // Cancelled tweens stay listed until the next Step, so being in the list is not
            // enough.
            if (!t.IsDone && t.Owner == owner)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>How many times larger <paramref name="t"/> may still grow on screen from the scale tweens running on it
    /// and its parents (the larger of each tween's start and end against the scale now); 1 when none runs. The host
    /// draws text under such a tween from one raster of that size instead of a new one every frame.</summary>
    public static float GrowthAhead(Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (scaleTweens == 0)
        {
            return 1f;
        }
        // Factors multiply because nested scales do: a parent that can still double and a child
        // that can still grow 1.5 times give 3.
        float factor = 1f;
        for (int i = 0; i < running.Count; i++)
        {
            factor *= GrowthOf(running[i], t);
        }
        for (int i = 0; i < added.Count; i++)
        {
            factor *= GrowthOf(added[i], t);
        }
        return factor;
    }

    static float GrowthOf(Tween tw, Transform t)
    {
        if (tw.IsDone || tw.kind != Tween.Kind.Scale || tw.target == null || !t.IsChildOf(tw.target))
        {
            return 1f;
        }
        float now = MathF.Abs(tw.target.LocalScale.X);
        // Before capture the tween's start is unset, and the present scale is what it would read.
        float from = tw.fromCaptured ? MathF.Abs(tw.from.X) : now;
        float largest = MathF.Max(from, MathF.Abs(tw.to.X));
        // Only x is compared. At 0.5 now, running from 0.2 to 1, the result is 1 / 0.5 = 2. A
        // scale near zero answers 1, as dividing by it would give a huge factor.
        return now > 1e-4f && largest > now ? largest / now : 1f;
    }

    /// <summary>
    /// Empties the lists without running callbacks or setting IsDone on the tweens dropped.
    /// </summary>
    internal static void Reset()
    {
        running.Clear();
        added.Clear();
        scaleTweens = 0;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A failing tween callback is logged and its tween ended; the other tweens still run.")]
    internal static void Step()
    {
        stepping = true;
        float scaled = GameTime.DeltaTime;
        float unscaled = GameTime.UnscaledDeltaTime;
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (t.IsDone)
            {
                continue;
            }
            // Skipped altogether, not stepped by zero, so a paused game runs no callbacks of
            // scaled tweens, not even a delayed call with no delay.
            if (!t.Unscaled && GameTime.TimeScale == 0f)
            {
                continue;
            }
            try
            {
                t.Step(t.Unscaled ? unscaled : scaled);
            }
            catch (Exception e)
            {
                Log.Error("Tween callback failed: " + e);
                t.IsDone = true;
            }
        }
        stepping = false;
        // Removal waits until the loop is over, since taking entries out during it would shift the
        // indexes and skip tweens.
        running.RemoveAll(static t => t.IsDone);
        if (added.Count > 0)
        {
            running.AddRange(added);
            added.Clear();
        }
        // Add only counts upwards, so the number is rebuilt here once finished tweens are gone and
        // the waiting ones have joined.
        scaleTweens = 0;
        for (int i = 0; i < running.Count; i++)
        {
            if (running[i].kind == Tween.Kind.Scale)
            {
                scaleTweens++;
            }
        }
    }
}
