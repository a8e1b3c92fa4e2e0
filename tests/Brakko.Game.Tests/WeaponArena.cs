using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game.Tests;

/// <summary>The real play screen with the line beat stopped and the first line cleared away, so a test lays out its own
/// blocks and pickups and throws at them with fed fingers (points in world units, converted by the main camera).</summary>
sealed class WeaponArena : IDisposable
{
    public const float Frame = 1f / 60f;

    WeaponArena(GameTestRun run)
    {
        Run = run;
    }

    public GameTestRun Run { get; }

    public static Attack Attack => SceneObject.FindObjectOfType<Attack>()!;

    public static WeaponLoader Loader => SceneObject.FindObjectOfType<WeaponLoader>()!;

    public static Wall Wall => Wall.Instance;

    /// <summary>Plays with these two slots; <paramref name="weapons"/> edits catalogue entries by id before play starts.</summary>
    public static WeaponArena Start(int slot1 = 1, int slot2 = 33, Action<MasterData>? tuning = null,
        Action<int, WeaponData>? weapons = null, int width = 1080, int height = 1920)
    {
        Screen.SetSize(width, height);
        var run = new GameTestRun();
        run.Player.WeaponSlotId1 = slot1;
        run.Player.WeaponSlotId2 = slot2;
        run.Session.ParameterData.WaitSecondThenMove = 10000f;
        tuning?.Invoke(run.Session.ParameterData);
        if (weapons != null)
        {
            foreach (var w in run.Session.WeaponDataList.listWeaponData)
            {
                weapons(w.id, w);
            }
        }
        run.GoTo(SceneLoader.GAME_SCENE);
        run.StepSeconds(0.5f); // the first line settles
        ClearField();
        run.Step();
        return new WeaponArena(run);
    }

    /// <summary>The plain swipe thresholds the swipe cases are worked out with, in place of the shipped tuning.</summary>
    public static void DefaultSwipe(MasterData m)
    {
        m.minDistanceSwipe = 0.05f;
        m.maxTimeSwipe = 2;
        m.speedFactorWeapon = 10f;
        m.minSpeedWeapon = 10;
        m.maxSpeedWeapon = 120;
    }

    public void Dispose() => Run.Dispose();

    /// <summary>Called after every frame this arena steps.</summary>
    public Action? AfterStep { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Run.Step();
            AfterStep?.Invoke();
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-4f));

    /// <summary>The frame of every throw from now on: each time a pooled projectile goes from free to flying.</summary>
    public List<int> CountThrows()
    {
        var flying = new HashSet<SceneObject>(Flying());
        var frames = new List<int>();
        void Look()
        {
            var now = Flying();
            foreach (var o in now)
            {
                if (flying.Add(o))
                {
                    frames.Add(GameTime.FrameCount);
                }
            }
            flying.IntersectWith(now);
        }
        AfterStep += Look;
        return frames;
    }

    static void ClearField()
    {
        // Cleared by hand: no clear reward.
        Wall.startedNewLine = false;
        foreach (var b in Wall.blockPool)
        {
            b.SceneObject.SetActive(false);
        }
        foreach (var c in SceneObject.FindObjectsOfType<Coin>())
        {
            SceneObject.Destroy(c.SceneObject);
        }
        foreach (var d in SceneObject.FindObjectsOfType<Damage>())
        {
            SceneObject.Destroy(d.SceneObject);
        }
    }

    static Line AnyLine() => Wall.linePool[0];

    /// <summary>A block of the field's own pool at a point, hung on the wall so no line takes it away.</summary>
    public static Block PutBlock(float x, float y, int health = 100)
    {
        var b = Wall.InitBlock(0, AnyLine());
        b.SetParent(null!);
        b.Transform.SetParent(Wall.Transform, true);
        b.Transform.Position = new Vector3(x, y, 0f);
        b.SetBlockHealth(health);
        return b;
    }

    public static Coin PutCoin(float x, float y)
    {
        Wall.InitCoin(0, AnyLine());
        var c = Wall.LastCoin!;
        c.SetParent(null!);
        c.Transform.SetParent(Wall.Transform, true);
        c.Transform.Position = new Vector3(x, y, 0f);
        return c;
    }

    public static Damage PutWeaponPickup(float x, float y)
    {
        Wall.InitDamage(0, AnyLine());
        var d = Wall.LastDamage!;
        d.SetParent(null!);
        d.Transform.SetParent(Wall.Transform, true);
        d.Transform.Position = new Vector3(x, y, 0f);
        return d;
    }

    public static Vector2 ToScreen(Vector2 world) => Camera.Main!.WorldToScreenPoint(new Vector3(world, 0f));

    /// <summary>Down at <paramref name="from"/>, moved evenly over <paramref name="frames"/> frames, lifted at
    /// <paramref name="to"/> on the last (so the touch lasts frames / 60 s).</summary>
    public void Swipe(Vector2 from, Vector2 to, int frames = 6, int finger = 0)
    {
        Input.FeedFinger(finger, ToScreen(from));
        Step();
        for (int k = 1; k < frames; k++)
        {
            Input.FeedFinger(finger, ToScreen(Vector2.Lerp(from, to, (float)k / frames)));
            Step();
        }
        Input.FeedFinger(finger, ToScreen(to));
        Input.FeedLift(finger);
        Step();
    }

    public void Swipe(float x1, float y1, float x2, float y2, int frames = 6) => Swipe(new Vector2(x1, y1), new Vector2(x2, y2), frames);

    public void Tap(Vector2 at, int finger = 0)
    {
        Input.FeedFinger(finger, ToScreen(at));
        Step();
        Input.FeedLift(finger);
        Step();
    }

    public void TapScreen(Vector2 screen)
    {
        Input.FeedFinger(0, screen);
        Step();
        Input.FeedLift(0);
        Step();
    }

    /// <summary>Projectiles of both pools now in flight, oldest first.</summary>
    public static List<SceneObject> Flying()
    {
        var list = new List<SceneObject>();
        var a = Attack;
        foreach (var o in a.weapon1Pool)
        {
            if (o.ActiveSelf)
            {
                list.Add(o);
            }
        }
        foreach (var o in a.weapon2Pool)
        {
            if (o.ActiveSelf)
            {
                list.Add(o);
            }
        }
        return list;
    }

    public static int PoolSize => Attack.weapon1Pool.Count + Attack.weapon2Pool.Count;

    public static Vector2 Velocity(SceneObject o) => o.GetComponent<Rigidbody2D>()!.Velocity;

    public static Vector2 Position(SceneObject o) => new(o.Transform.Position.X, o.Transform.Position.Y);

    /// <summary>The rotation about the screen axis, in [0, 360).</summary>
    public static float Angle(SceneObject o) => Normal(o.Transform.LocalEulerAngles.Z);

    public static float Normal(float degrees) => ((degrees % 360f) + 360f) % 360f;

    public static float Ring1 => Attack.loadingProgress1!.LoadingStatus;

    public static float Ring2 => Attack.loadingProgress2!.LoadingStatus;

    public static string RemainLabel => GamePlayUIController.Instance.remainWeaponText!.Text;

    public static string TotalLabel => GamePlayUIController.Instance.totalWeaponText!.Text;
}
