using System.Diagnostics;
using System.Numerics;
using Brakko.Engine;
using Brakko.Game;
using Brakko.Tools;

namespace Brakko.PlayBench;

/// <summary>Frame time and allocation of the headless play screen with a busy field: seven full lines, forty shuriken in
/// flight and two bombs burning. Two phases: "flight" keeps every projectile and bomb alive (nothing is thrown or placed,
/// the pure per-frame cost), "play" lets them end and throws or places a new one at once (adds the cost of throws, hits
/// that break nothing, blasts and relaunches).</summary>
public static class Program
{
    const int ShurikenId = 1;
    const int BombId = 65;
    const int Projectiles = 40;
    const int Bombs = 2;
    const int Lines = 7;
    const float ThrowSpeed = 30f;

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "menus")
        {
            return MenuBench.Run(args.Length > 1 && int.TryParse(args[1], out int menuFrames) ? menuFrames : 1200);
        }
        if (args.Length > 0 && args[0] == "shop")
        {
            return ShopBench.Run(args.Length > 1 && int.TryParse(args[1], out int shopFrames) ? shopFrames : 2400);
        }
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 3000;
        using var runner = new HeadlessGame(null, 4242, new HeadlessGameOptions { Adverts = true, Audio = new NullAudioOutput() });
        runner.Boot();

        var session = GameSession.Instance;
        var p = session.ParameterData;
        p.WaitSecondThenMove = 1e9f; // no new line during the measurement
        p.StepHealth = 4000; // lines of 4000 … 28000: nothing breaks, and every number has a cached text
        p.ShowBigBlockPercent = 0f;
        p.IncreaseCoin = -1f;
        p.IncreaseDamage = -1f;
        session.PlayerData.WeaponSlotId1 = ShurikenId;
        session.PlayerData.WeaponSlotId2 = BombId;
        session.StartLevel = 1;
        Scenes.Load(SceneLoader.GAME_SCENE);
        runner.StepUntil(() => Scenes.ActiveSceneName == SceneLoader.GAME_SCENE, 10);
        runner.Step();

        var wall = Wall.Instance;
        var attack = SceneObject.FindObjectOfType<Attack>()!;
        var manager = SceneObject.FindObjectOfType<WeaponManager>()!;
        BuildField(runner, wall);

        var shurikenTemplate = manager.GetWeaponToAttack(ShurikenId);
        var bombTemplate = manager.GetWeaponToAttack(BombId);
        var shurikenInfo = attack.weaponInfo1!;
        var bombInfo = attack.weaponInfo2!;
        int bounces = shurikenInfo.BounceNumber;
        float fuse = bombInfo.Lifetime;

        // Flight: nothing ends, nothing is thrown. The lose line turns into a solid floor for this phase, so the forty stay up.
        var floor = wall.bottomWall!.GetComponent<BoxCollider2D>()!;
        floor.IsTrigger = false;
        shurikenInfo.BounceNumber = int.MaxValue;
        bombInfo.Lifetime = 1e9f;

        var shuriken = new SceneObject[Projectiles];
        var bombs = new Bomb[Bombs];
        var random = new Random(7);
        attack.weaponTemplate = shurikenTemplate;
        for (int i = 0; i < Projectiles; i++)
        {
            shuriken[i] = attack.GetOrCreateWeapon(ShurikenId);
            Throw(shuriken[i], shurikenInfo, random);
        }
        attack.weaponTemplate = bombTemplate;
        for (int i = 0; i < Bombs; i++)
        {
            var obj = attack.GetOrCreateWeapon(BombId);
            bombs[i] = obj.GetComponent<Bomb>()!;
            Place(bombs[i], bombInfo, wall, i);
        }

        // A long game has shown every number of these lines before; their texts are made once.
        for (int n = 0; n <= Lines * p.StepHealth; n++)
        {
            NumberText.Get(n);
        }
        Console.WriteLine("Brakko play bench: " + ActiveBlocks(wall) + " blocks in " + Lines + " lines, " + Projectiles + " shuriken, " + Bombs + " bombs");

        Measure("flight", runner, frames, () => { });
        Console.WriteLine("  flight: " + CountActive(shuriken) + " shuriken still in flight, " + ActiveBlocks(wall) + " blocks");
        floor.IsTrigger = true;

        // Play: projectiles end after their bounces and bombs blast; each is replaced the same frame.
        shurikenInfo.BounceNumber = bounces;
        bombInfo.Lifetime = fuse;
        int thrown = 0, placed = 0;
        Action refill = () =>
        {
            attack.weaponTemplate = shurikenTemplate;
            for (int i = 0; i < Projectiles; i++)
            {
                if (!shuriken[i].ActiveSelf)
                {
                    shuriken[i] = attack.GetOrCreateWeapon(ShurikenId);
                    Throw(shuriken[i], shurikenInfo, random);
                    thrown++;
                }
            }
            for (int i = 0; i < Bombs; i++)
            {
                if (!bombs[i].isLive)
                {
                    Place(bombs[i], bombInfo, wall, i);
                    placed++;
                }
            }
        };
        Measure("play", runner, frames, refill);
        Console.WriteLine("  play: " + thrown + " throws and " + placed + " bombs placed in " + frames + " frames; " + ActiveBlocks(wall) + " blocks left");

        // Break: weak lines, so blocks burst, lines empty and the wall builds a new one whenever fewer than seven are left.
        // The floor stays solid so that the run never ends.
        floor.IsTrigger = false;
        wall.stepValue = 1;
        wall.round = 0;
        foreach (var b in wall.blockPool)
        {
            b.SetBlockHealth(3);
        }
        int built = 0, broken = 0;
        int score = GameSession.Instance.CurrentScore;
        Action breaking = () =>
        {
            refill();
            if (ActiveLines(wall) < Lines && !Tweens.IsTweening(wall.SceneObject))
            {
                wall.BuildLineAndMove();
                built++;
            }
        };
        Measure("break", runner, frames, breaking);
        broken = (GameSession.Instance.CurrentScore - score) / 10;
        Console.WriteLine("  break: " + built + " lines built and about " + broken + " blocks broken (warm-up included); " + ActiveBlocks(wall) + " blocks in the field");
        return 0;
    }

    static void BuildField(HeadlessGame runner, Wall wall)
    {
        for (int n = 1; n < Lines; n++)
        {
            runner.StepSeconds(0.5f); // let the last slide finish, so every line gets its own row
            wall.BuildLineAndMove();
        }
        runner.StepSeconds(0.5f);
        foreach (var line in wall.linePool)
        {
            if (!line.SceneObject.ActiveSelf)
            {
                continue;
            }
            var taken = new bool[line.GetMaxOfBlock()];
            foreach (var b in line.blockList)
            {
                taken[(int)MathF.Round((b.Transform.Position.X - wall.lineXStart - line.Transform.Position.X + wall.lineXStart) / wall.blockWidth)] = true;
            }
            for (int slot = 0; slot < taken.Length; slot++)
            {
                if (!taken[slot])
                {
                    // Placed where a new line would be, then moved down with the line to its row.
                    var block = wall.InitBlock(slot, line);
                    var at = block.Transform.Position;
                    block.Transform.Position = new Vector3(line.Transform.Position.X + wall.blockWidth * slot, line.Transform.Position.Y, at.Z);
                    block.SetBlockHealth(line.LineNo);
                    line.SetBLockToLine(block);
                }
            }
        }
        runner.Step(2);
    }

    static void Throw(SceneObject weapon, WeaponInfo info, Random random)
    {
        var s = weapon.GetComponent<Shuriken>()!;
        s.Revive();
        s.UpdateWeaponInfo(info);
        weapon.GetComponent<Spinner>()?.SetSpinForThrow(ThrowSpeed);
        float x = -4.5f + (float)random.NextDouble() * 9f;
        weapon.Transform.Position = new Vector3(x, -5.5f, 0f);
        float angle = (60f + (float)random.NextDouble() * 60f) * MathF.PI / 180f;
        weapon.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * ThrowSpeed;
    }

    static void Place(Bomb bomb, WeaponInfo info, Wall wall, int i)
    {
        bomb.Revive();
        bomb.UpdateWeaponInfo(info);
        var pos = wall.GetCorrectBombPosition(new Vector3(i == 0 ? -2.5f : 2.5f, 1.5f, 0f));
        bomb.Transform.Position = new Vector3(pos.X, pos.Y, 0f);
    }

    static int CountActive(SceneObject[] objects)
    {
        int n = 0;
        foreach (var o in objects)
        {
            if (o.ActiveSelf)
            {
                n++;
            }
        }
        return n;
    }

    static int ActiveLines(Wall wall)
    {
        int n = 0;
        foreach (var l in wall.linePool)
        {
            if (l.SceneObject.ActiveSelf)
            {
                n++;
            }
        }
        return n;
    }

    static int ActiveBlocks(Wall wall)
    {
        int n = 0;
        foreach (var b in wall.blockPool)
        {
            if (b.SceneObject.ActiveSelf)
            {
                n++;
            }
        }
        return n;
    }

    static void Measure(string phase, HeadlessGame runner, int frames, Action beforeFrame)
    {
        // BENCH_DEBUG=1: also name the types that allocate (sampled by the runtime about every 100 KB).
        using var types = Environment.GetEnvironmentVariable("BENCH_DEBUG") != null ? new AllocationTypes() : null;
        // Warm up: first contacts, pools and caches fill, the JIT settles.
        for (int i = 0; i < 600; i++)
        {
            beforeFrame();
            runner.Step();
        }
        var times = new double[frames];
        if (types != null)
        {
            types.Recording = true;
        }
        var bytes = new long[frames];
        int gc0 = GC.CollectionCount(0);
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            beforeFrame();
            runner.Step();
            sw.Stop();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        int gcs = GC.CollectionCount(0) - gc0;
        if (types != null)
        {
            types.Recording = false;
        }
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        double mean = 0;
        long total = 0;
        int allocating = 0;
        long most = 0;
        for (int i = 0; i < frames; i++)
        {
            mean += times[i];
            total += bytes[i];
            if (bytes[i] > 0)
            {
                allocating++;
            }
            most = Math.Max(most, bytes[i]);
        }
        mean /= frames;
        Console.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "  {0}: {1} frames, mean {2:F3} ms, median {3:F3} ms, p99 {4:F3} ms, max {5:F3} ms; {6:F1} bytes/frame ({7} frames allocated, most {8} bytes), {9} gen-0 collections",
            phase, frames, mean, sorted[frames / 2], sorted[(int)(frames * 0.99)], sorted[^1], (double)total / frames, allocating, most, gcs));
        types?.Print();
    }
}
