/*
 * Runs three scenes through the headless engine one after another and prints, for each, the time
 * and the bytes allocated per frame. Main hands each scene's Build method to Measure, which loads
 * it, steps it past warm-up and then times single engine steps. The scenes' components add to the
 * static counters in Summary while they run, so Measure clears those counters between warm-up and
 * measurement and prints them at the end. An optional event listener tallies allocated type names
 * in a static table that Measure clears and prints at the same points.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Bench;

/// <summary>Frame time and allocations per frame of the engine in steady state, for a busy scene and a physics scene.
/// Run in Release: dotnet run -c Release --project tools/Brakko.Bench [-- frames]</summary>
public static class Program
{
    const float Frame = 1f / 60f;
    // Half a minute of play: pools and the library's contact list reach their working size.
    const int WarmUpFrames = 1800;

    /// <summary>
    /// Runs the scenes in a fixed order in one process, so they share the static counters, and
    /// Measure has to clear them for each scene.
    /// </summary>
    public static int Main(string[] args)
    {
        // The frame count is read only from the first argument. With "--types" alone the parse
        // fails and 1200 is used; to give both, the number comes first, as in "600 --types".
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 1200;
        // --types: also name what is allocated (sampled about every 100 KB by the runtime).
        using var types = args.Contains("--types") ? new AllocationTypes() : null;
        Console.WriteLine($"Brakko engine benchmark, {frames} measured frames of 1/60 s after {WarmUpFrames} frames of warm-up");
        Measure("core: 2000 objects, 500 routines, 400 tweens", CoreScene.Build, frames);
        Measure("pool: 5 shuriken and 5 kunai (of 40) back from the pool and thrown again every frame, 20 blocks (of 60) broken and laid again", PoolScene.Build, frames);
        Measure("physics: 100 circles and 10 kunai, 70 boxes (4 carried), 4 walls, 12 trigger pickups (6 carried)", PhysicsScene.Build, frames);
        return 0;
    }

    /// <summary>
    /// Loads the scene into its own runner, warms it up, clears what the warm-up counted, then
    /// steps and samples frame by frame. Printing waits until all readings are taken, because
    /// building the text allocates.
    /// </summary>
    static void Measure(string name, Action build, int frames)
    {
        using var run = new HeadlessRunner();
        run.Register("bench", build);
        run.Load("bench");
        // Warm-up: lists and tables reach their working size, the JIT settles.
        run.Step(WarmUpFrames);
        // The warm-up frames also ran the components, so their counts are dropped here and the
        // printed totals cover the measured frames alone.
        Summary.Clear();
        AllocationTypes.Clear();
        // Garbage left by loading and warm-up is collected now, so that it does not bring on a
        // collection inside the measured frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Filled without allocating, printed afterwards.
        var firstFrames = new int[8];
        // Entry k holds the bytes of the k-th frame that allocated, next to its frame number in
        // firstFrames.
        var firstBytes = new long[8];
        var watch = new Stopwatch();
        // The baselines are read after the two arrays and the stopwatch exist, so those objects
        // are not counted against the engine.
        int gen0 = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        double worst = 0;
        // Stopwatch reading at the end of the previous frame. The difference to the next reading
        // is one frame's time.
        long last = 0;
        int allocatingFrames = 0;
        long lastBytes = before;
        for (int i = 0; i < frames; i++)
        {
            // One fixed step of 1/60 s whatever the real time taken, so each run simulates the
            // same span: 1200 frames are 20 s of play.
            Brakko.Engine.Engine.Step(Frame);
            long now = watch.ElapsedTicks;
            // Ticks become milliseconds through the stopwatch's frequency: at 10,000,000 ticks a
            // second, a difference of 16,000 gives 1.6 ms.
            worst = Math.Max(worst, (now - last) * 1000.0 / Stopwatch.Frequency);
            last = now;
            // The counter belongs to the calling thread, so allocations made on other threads do
            // not show in these figures.
            long b = GC.GetAllocatedBytesForCurrentThread();
            if (b != lastBytes)
            {
                allocatingFrames++;
                // Only the first eight allocating frames are kept in detail, as the arrays cannot
                // grow without allocating. The count itself goes on, and the report may say 30
                // frames while listing 8.
                if (allocatingFrames <= firstFrames.Length)
                {
                    firstFrames[allocatingFrames - 1] = i;
                    firstBytes[allocatingFrames - 1] = b - lastBytes;
                }
                lastBytes = b;
            }
        }
        watch.Stop();
        // Both totals are taken before the first line of the report is built, since its strings
        // would add to them.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int collections = GC.CollectionCount(0) - gen0;
        // The average is taken over the whole loop, including the small cost of the readings
        // between steps.
        double ms = watch.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"{name}");
        Console.WriteLine($"  {ms:0.000} ms per frame (worst {worst:0.000} ms), {(double)bytes / frames:0.0} bytes allocated per frame, {collections} gen-0 collections; {Brakko.Engine.Engine.ObjectCount} objects, {Physics2D.ColliderCount} colliders");
        Console.WriteLine($"  {allocatingFrames} frames allocated anything" + (allocatingFrames > 0 ? " (first: " + string.Join(", ", Enumerable.Range(0, Math.Min(8, allocatingFrames)).Select(k => $"frame {firstFrames[k]} {firstBytes[k]} B")) + ")" : ""));
        Console.WriteLine($"  {Summary.Text()}");
        Summary.Clear();
        // Without "--types" no listener fills the table, so this prints nothing.
        AllocationTypes.PrintAndClear();
    }
}

/// <summary>What the scene's components did, so the work cannot be skipped.</summary>
static class Summary
{
    /// <summary>
    /// The counters are plain statics raised from component callbacks without locking, which relies
    /// on those callbacks not running at the same time.
    /// </summary>
    public static long Updates;
    public static long RoutineSteps;
    public static long Contacts;
    public static long TriggerEnters;
    public static long TriggerExits;
    /// <summary>
    /// Takes values the callbacks compute, so that the work has a visible effect. It is neither
    /// printed nor reset by Clear.
    /// </summary>
    public static float Sink;

    public static string Text() => $"updates {Updates}, routine steps {RoutineSteps}, contacts {Contacts}, trigger enters {TriggerEnters}, exits {TriggerExits}";

    /// <summary>
    /// Sets the five printed counters to zero in one chained assignment and leaves Sink as it is.
    /// </summary>
    public static void Clear() => Updates = RoutineSteps = Contacts = TriggerEnters = TriggerExits = 0;
}

sealed class Spinner : Component
{
    public float Speed;

    protected override void OnUpdate()
    {
        var e = Transform.LocalEulerAngles;
        // Speed is in degrees a second and only Z turns: with a step of 1/60 s, a Speed of 30 adds
        // 0.5 degrees a frame.
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z + Speed * GameTime.DeltaTime);
        Summary.Updates++;
    }
}

sealed class Pulse : Component
{
    /// <summary>
    /// One wait object is yielded again on each round of Beat, so the routine does not create a new
    /// one each time.
    /// </summary>
    readonly WaitForSeconds wait = new(0.05f);
    Action<float>? onValue;

    protected override void OnStart()
    {
        StartRoutine(Beat());
        onValue ??= v => Summary.Sink += v;
        // The duration of 1e6 s far outlasts a default run of 1800 + 1200 frames, or 50 s, so the
        // tween keeps calling onValue to the end.
        Tweens.Value(0f, 1f, 1e6f, onValue).SetOwner(SceneObject);
    }

    /// <summary>
    /// Each round resumes twice, once after the 0.05 s wait and once after a plain yield, and
    /// counts a step each time. This exercises both kinds of waiting.
    /// </summary>
    IEnumerator Beat()
    {
        while (true)
        {
            yield return wait;
            Summary.RoutineSteps++;
            yield return null;
            Summary.RoutineSteps++;
        }
    }
}

static class CoreScene
{
    public static void Build()
    {
        // The fixed seed gives the same layout on each run, so that figures from two runs can be
        // compared.
        var rnd = new Random(1);
        for (int i = 0; i < 2000; i++)
        {
            // Each tenth object is a root and the nine after it become its children: item 17 looks
            // up "Group 1", made when i was 10. The lookup by name depends on the group being
            // created first.
            var parent = i % 10 == 0 ? null : SceneObject.Find("Group " + (i / 10));
            var o = new SceneObject(i % 10 == 0 ? "Group " + (i / 10) : "Item " + i, parent?.Transform);
            // Set after the parent is given, so for a child the random offset of up to 5 across
            // and 9 up or down counts from its group.
            o.Transform.LocalPosition = new Vector3(rnd.NextSingle() * 10f - 5f, rnd.NextSingle() * 18f - 9f, 0f);
            // Speeds run from 30 to 119 degrees a second.
            o.AddComponent<Spinner>().Speed = 30f + i % 90;
            // Gives 500 of the 2000 objects a routine and a value tween.
            if (i % 4 == 0)
            {
                o.AddComponent<Pulse>();
            }
            // Picks 400 objects, and each gets both a move and a scale tween.
            if (i % 5 == 0)
            {
                // Long tweens: they run for the whole measurement.
                Tweens.MoveLocal(o.Transform, o.Transform.LocalPosition + new Vector3(1, 1, 0), 1e6f).SetOwner(o);
                Tweens.Scale(o.Transform, new Vector3(2, 2, 1), 1e6f).SetOwner(o);
            }
        }
    }
}

/// <summary>Counts reports on a ball or a trigger.</summary>
sealed class Reporter : Component
{
    protected override void OnCollisionEnter(Collision2D collision)
    {
        Summary.Contacts++;
        // Reading the contact point makes the collision data used rather than only delivered.
        Summary.Sink += collision.Point.X;
    }

    protected override void OnTriggerEnter(Collider2D other) => Summary.TriggerEnters++;

    protected override void OnTriggerExit(Collider2D other) => Summary.TriggerExits++;
}

/// <summary>A kunai turns back at the walls itself, by setting its velocity inside the report.</summary>
sealed class KunaiTurn : Component
{
    Rigidbody2D? body;

    /// <summary>
    /// Looked up once and kept, so that the trigger report needs no component search.
    /// </summary>
    protected override void OnStart() => body = GetComponent<Rigidbody2D>();

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (body == null)
        {
            return;
        }
        var v = body.Velocity;
        // Walls are recognised by the names that PhysicsScene.Walls gives them, so a renamed wall
        // would no longer turn a kunai. Side walls flip X and the others flip Y: (30, 40) at "Left
        // Wall" becomes (-30, 40). Blocks, coins and other triggers change nothing.
        switch (other.Name)
        {
            case "Left Wall":
            case "Right Wall":
                body.Velocity = new Vector2(-v.X, v.Y);
                break;
            case "Top Wall":
            case "Bottom Wall":
                body.Velocity = new Vector2(v.X, -v.Y);
                break;
        }
    }
}

/// <summary>Moves a row of kinematic boxes left and right, as a line carries its blocks.</summary>
sealed class Carrier : Component
{
    float phase;

    protected override void OnUpdate()
    {
        phase += GameTime.DeltaTime;
        var p = Transform.LocalPosition;
        // X swings between -1.5 and 1.5 and one swing takes about 4.8 s (2π / 1.3). Y and Z are
        // kept, and objects parented to this transform are carried along.
        Transform.LocalPosition = new Vector3(MathF.Sin(phase * 1.3f) * 1.5f, p.Y, p.Z);
    }
}

static class PhysicsScene
{
    /// <summary>
    /// Builds one box of the scene. Without a body type it gets no Rigidbody2D and stays a fixed
    /// collider; the carried boxes pass Kinematic.
    /// </summary>
    static void Box(string name, Vector2 at, Vector2 size, Transform? parent = null, BodyType? body = null, bool trigger = false)
    {
        var o = new SceneObject(name, parent);
        // The world position is set after parenting, so callers give places in world space even
        // for boxes on the moving line.
        o.Transform.Position = new Vector3(at, 0f);
        if (body is BodyType kind)
        {
            o.AddComponent<Rigidbody2D>().BodyType = kind;
        }
        var c = o.AddComponent<BoxCollider2D>();
        c.Size = size;
        c.IsTrigger = trigger;
        c.Bounciness = 1f;
        o.AddComponent<Reporter>();
    }

    /// <summary>
    /// Encloses the field: a wall 1 wide centred at x = -6 has its inner face at -5.5, and the top
    /// wall's is at y = 10. PoolScene uses the same walls.
    /// </summary>
    public static void Walls()
    {
        Box("Left Wall", new Vector2(-6, 0), new Vector2(1, 22));
        Box("Right Wall", new Vector2(6, 0), new Vector2(1, 22));
        Box("Top Wall", new Vector2(0, 10.5f), new Vector2(13, 1));
        Box("Bottom Wall", new Vector2(0, -10.5f), new Vector2(13, 1));
    }

    public static void Build()
    {
        var rnd = new Random(2);
        Walls();
        // 66 fixed blocks in a grid, 4 more carried by a moving line: 70 boxes besides the walls.
        for (int row = 0; row < 11; row++)
        {
            for (int col = 0; col < 6; col++)
            {
                // Odd rows are shifted by 0.6, so circles do not find straight lanes: row 3,
                // column 2 gives x = -4.5 + 3.6 + 0.6 = -0.3.
                float x = -4.5f + col * 1.8f + (row % 2) * 0.6f;
                Box("Block", new Vector2(x, -8f + row * 1.6f), new Vector2(0.7f, 0.7f));
            }
        }
        var line = new SceneObject("Line");
        line.Transform.Position = new Vector3(0, 9f, 0);
        // Carrier replaces the line's X on each update, starting close to 0, which matches the
        // position set above.
        line.AddComponent<Carrier>();
        for (int i = 0; i < 4; i++)
        {
            Box("Moving Block", new Vector2(-3f + i * 2f, 9f), new Vector2(0.8f, 0.8f), line.Transform, BodyType.Kinematic);
        }
        // Pickups on the line and in the field, and a lose line.
        for (int i = 0; i < 6; i++)
        {
            Box("Pickup", new Vector2(-2f + i * 2f, 9.6f), new Vector2(0.4f, 0.4f), line.Transform, BodyType.Kinematic, trigger: true);
        }
        for (int i = 0; i < 5; i++)
        {
            Box("Coin", new Vector2(-4f + i * 2f, 0.8f), new Vector2(0.4f, 0.4f), trigger: true);
        }
        Box("Lose Line", new Vector2(0, -9.6f), new Vector2(11, 0.2f), trigger: true);
        for (int i = 0; i < 110; i++)
        {
            // 100 bouncing circles, and 10 kunai: triggers on moving bodies.
            bool kunai = i >= 100;
            var o = new SceneObject(kunai ? "Kunai" : "Shuriken");
            // The projectiles start in a band between y = -9.2 and -8, near the bottom wall.
            o.Transform.Position = new Vector3(rnd.NextSingle() * 10f - 5f, rnd.NextSingle() * 1.2f - 9.2f, 0f);
            var rb = o.AddComponent<Rigidbody2D>();
            // Angles from 0 to π point sideways or upward, away from the bottom wall, with speeds
            // from 20 to 120.
            float angle = rnd.NextSingle() * MathF.PI;
            rb.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (20f + rnd.NextSingle() * 100f);
            if (kunai)
            {
                var k = o.AddComponent<BoxCollider2D>();
                k.Size = new Vector2(0.15f, 0.5f);
                k.IsTrigger = true;
                // The kunai's collider is a trigger, so its turn at a wall comes from this
                // component and not from bounciness.
                o.AddComponent<KunaiTurn>();
            }
            else
            {
                var c = o.AddComponent<CircleCollider2D>();
                c.Radius = 0.3f;
                c.Bounciness = 1f;
                // Shuriken spin as they fly.
                rb.FreezeRotation = false;
                rb.AngularVelocity = 720f;
            }
            o.AddComponent<Reporter>();
        }
    }
}

/// <summary>Tallies the runtime's allocation samples by type name.</summary>
sealed class AllocationTypes : System.Diagnostics.Tracing.EventListener
{
    /// <summary>
    /// Static, so Measure can clear and print it without holding the listener. Event callbacks may
    /// come on other threads, hence the lock around each use.
    /// </summary>
    static readonly Dictionary<string, long> counts = new();

    /// <summary>
    /// The base constructor also reports sources that already exist, before a derived constructor
    /// body would run, so this method uses no instance state.
    /// </summary>
    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // Allocation samples are raised only at the verbose level, under the runtime's GC
            // keyword.
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        // Other GC events arrive under the same keyword and are dropped here.
        if (e.EventName != "GCAllocationTick_V4" || e.Payload == null || e.PayloadNames == null)
        {
            return;
        }
        int i = e.PayloadNames.IndexOf("TypeName");
        // A sample without a readable type name is still counted, under "?".
        var name = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
        lock (counts)
        {
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
    }

    public static void Clear()
    {
        lock (counts)
        {
            counts.Clear();
        }
    }

    public static void PrintAndClear()
    {
        lock (counts)
        {
            // Lists at most the twelve types sampled most often. The numbers are samples, not
            // objects or bytes.
            foreach (var kv in counts.OrderByDescending(k => k.Value).Take(12))
            {
                Console.WriteLine($"    sampled {kv.Value,5} × {kv.Key}");
            }
            counts.Clear();
        }
    }
}

/// <summary>Every frame the oldest thrown projectiles go back to the pool and are thrown again from a new place,
/// and the oldest broken blocks are laid again: the reuse a long game does all the time.</summary>
sealed class Recycler : Component
{
    /// <summary>
    /// PoolScene.Build fills both lists before the first update. They must not be empty, because
    /// the indices wrap by their Count.
    /// </summary>
    public readonly List<SceneObject> Shots = new();
    public readonly List<SceneObject> Blocks = new();
    int nextShot;
    int nextBlock;
    int frame;

    protected override void OnUpdate()
    {
        frame++;
        for (int k = 0; k < 10; k++)
        {
            // The index runs round the list, 10 shots a frame, so each of the 40 is thrown again
            // every fourth frame. Shuriken and kunai alternate in the list, which makes five of
            // each.
            var o = Shots[nextShot];
            nextShot = (nextShot + 1) % Shots.Count;
            o.SetActive(false);
            // Revive: activate, place, throw.
            o.SetActive(true);
            // Spreads the throws over x = -4 to 3.9 without a random generator: frame 1, k = 2
            // gives 33 % 80 * 0.1 = 3.3, so x = -0.7.
            float x = -4f + (frame * 7 + k * 13) % 80 * 0.1f;
            o.Transform.Position = new Vector3(x, -8f, 0f);
            o.Transform.Rotation = 0f;
            // The angle runs from 0.4 to 2.3 radians in steps of 0.1, so each throw goes upward.
            float angle = 0.4f + (frame + k) % 20 * 0.1f;
            o.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 60f;
        }
        for (int k = 0; k < 20; k++)
        {
            var b = Blocks[nextBlock];
            nextBlock = (nextBlock + 1) % Blocks.Count;
            // Flips 20 of the 60 blocks a frame, so a given block changes state every third frame:
            // broken on one pass, laid again on the next.
            b.SetActive(!b.ActiveSelf);
        }
    }
}

static class PoolScene
{
    public static void Build()
    {
        PhysicsScene.Walls();
        var recycler = new SceneObject("Pools").AddComponent<Recycler>();
        var line = new SceneObject("Line");
        for (int i = 0; i < 60; i++)
        {
            var b = new SceneObject("Block", line.Transform);
            // The division is whole-number: block 8 is column 2, row 1, which places it at x =
            // -0.9, y = 6.5.
            b.Transform.Position = new Vector3(-4.5f + i % 6 * 1.8f, 8f - i / 6 * 1.5f, 0f);
            b.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
            b.AddComponent<BoxCollider2D>().Size = new Vector2(1.4f, 1.4f);
            recycler.Blocks.Add(b);
        }
        for (int i = 0; i < 40; i++)
        {
            // Alternating the kinds keeps any ten neighbours in the list at five and five, which
            // Recycler relies on for its mix.
            bool kunai = i % 2 == 1;
            var o = new SceneObject(kunai ? "Kunai" : "Shuriken");
            o.AddComponent<Rigidbody2D>();
            if (kunai)
            {
                var k = o.AddComponent<BoxCollider2D>();
                k.Size = new Vector2(0.15f, 0.5f);
                k.IsTrigger = true;
            }
            else
            {
                var c = o.AddComponent<CircleCollider2D>();
                c.Radius = 0.3f;
                c.Bounciness = 1f;
            }
            o.AddComponent<Reporter>();
            // Switched off once all its components are in place; Recycler activates it at its
            // first throw.
            o.SetActive(false);
            recycler.Shots.Add(o);
        }
    }
}
