using System.Numerics;
using Brakko.Engine;
using Brakko.Game;

namespace Brakko.Tools;

/// <summary>What a monkey run did and found: figures for the tool, and the first broken rule (null when none was).</summary>
public sealed record MonkeyReport(int Seed, int Frames, double GameSeconds, int Actions, int ButtonPresses, int SceneLoads,
    int PlayerSaves, int Games, int MaxPooledBlocks, int MaxPooledWeapons, int MaxObjects, int AdvertFrames, IReadOnlyDictionary<string, int> FramesByScene,
    string? Fault);

/// <summary>Plays the real game headless with random input — presses on whatever buttons show, taps and holds anywhere,
/// swipes up the field, the wheel and the keys the game answers — and after every frame checks what must always hold:
/// nothing threw, the coin balance is never negative, each weapon's ready count is between 0 and its full amount, the
/// pools stay bounded, no object of an old scene is left once a new one is loaded, no run-long object is doubled and
/// the player file reads back as a whole record whenever it changes.</summary>
public sealed class Monkey : IDisposable
{
    static readonly string[] Keys = ["Escape", "Enter", "Tab", "P", "Space", "Up", "Down", "Left", "Right", "PageUp", "PageDown", "Home", "End"];

    // Far above what a field of seven columns and a screenful of rows can use; growth past them is a leak.
    public const int MaxBlocks = 400;
    public const int MaxLines = 60;
    public const int MaxWeapons = 200;
    public const int MaxObjectsAlive = 6000;

    readonly HeadlessGame game;
    readonly Random rng;
    readonly int seed;
    readonly List<Button> buttons = new();
    readonly HashSet<string> survivorNames = new();
    readonly Dictionary<string, int> framesByScene = new();
    int frames;
    int actions;
    int presses;
    int sceneLoads;
    int saves;
    int games;
    int maxBlocks;
    int maxWeapons;
    int maxObjects;
    int advertFrames;
    string lastScene = "";
    bool playThrough;
    (long Length, DateTime Written) lastFile;

    public Monkey(int seed, string? dataFolder = null)
    {
        this.seed = seed;
        rng = new Random(seed);
        game = new HeadlessGame(dataFolder, seed, new HeadlessGameOptions { Adverts = true });
        // Adverts load at once and always fill, so the monkey meets every overlay often.
        var standIn = AdSettings.Entity!.StandIn;
        standIn.InterstitialCloseSeconds = 1f;
        foreach (var ad in new[] { standIn.AdmobInterstitial, standIn.AppLovinInterstitial, standIn.AppLovinRewarded, standIn.VideoAdRewarded })
        {
            ad.LoadSeconds = 0.2f;
            ad.Fill = true;
            ad.VideoSeconds = 2f;
        }
        Scenes.Loaded += _ => sceneLoads++;
        game.Boot();
    }

    public string DataFolder => game.DataFolder;

    /// <summary>Plays until <paramref name="gameSeconds"/> of frames have passed or a rule breaks.</summary>
    public MonkeyReport Run(double gameSeconds)
    {
        int budget = (int)Math.Ceiling(gameSeconds * 60);
        string? fault = null;
        while (frames < budget && fault == null)
        {
            fault = Act();
        }
        return new MonkeyReport(seed, frames, frames / 60.0, actions, presses, sceneLoads, saves, games, maxBlocks, maxWeapons, maxObjects, advertFrames,
            new Dictionary<string, int>(framesByScene), fault);
    }

    /// <summary>One random action over a few frames; the broken rule, if any.</summary>
    string? Act()
    {
        actions++;
        int roll = rng.Next(100);
        // Half the games are played to their end: no buttons, no pause, only the field.
        bool onField = playThrough && Scenes.ActiveSceneName == SceneLoader.GAME_SCENE;
        if (onField && (roll < 30 || roll is >= 84 and < 94))
        {
            roll = 30 + rng.Next(54);
        }
        if (roll < 30)
        {
            // A press on a button that shows: how a player gets from screen to screen.
            CollectButtons();
            if (buttons.Count > 0)
            {
                var b = buttons[rng.Next(buttons.Count)];
                presses++;
                return Tap(b.GetComponent<RectTransform>()!.ScreenRect.Center, 1 + rng.Next(3));
            }
            return Frames(1);
        }
        if (roll < 60)
        {
            return Swipe();
        }
        if (roll < 72)
        {
            return Tap(RandomPoint(), 1 + rng.Next(3));
        }
        if (roll < 78)
        {
            return Tap(RandomPoint(), 20 + rng.Next(100)); // a hold
        }
        if (roll < 84)
        {
            Input.FeedScroll(rng.Next(2) == 0 ? -(1 + rng.Next(3)) : 1 + rng.Next(3));
            return Frames(1 + rng.Next(4));
        }
        if (roll < 94)
        {
            // Escape only now and then: it leaves most screens.
            string key = roll < 86 ? Keys[rng.Next(Keys.Length)] : Keys[1 + rng.Next(Keys.Length - 1)];
            Input.FeedKey(key, true);
            string? f = Frames(1);
            Input.FeedKey(key, false);
            return f ?? Frames(1 + rng.Next(3));
        }
        return Frames(10 + rng.Next(120)); // watching
    }

    string? Swipe()
    {
        var from = new Vector2(rng.NextSingle() * Screen.Width, Screen.Height * (0.45f + 0.45f * rng.NextSingle()));
        var to = new Vector2(rng.NextSingle() * Screen.Width, rng.NextSingle() * Screen.Height);
        int steps = 2 + rng.Next(12);
        Input.FeedFinger(0, from);
        string? f = Frames(1);
        for (int i = 1; i <= steps && f == null; i++)
        {
            Input.FeedFinger(0, Vector2.Lerp(from, to, i / (float)steps));
            f = Frames(1);
        }
        Input.FeedLift(0);
        return f ?? Frames(1 + rng.Next(20));
    }

    string? Tap(Vector2 at, int held)
    {
        Input.FeedFinger(0, at);
        string? f = Frames(held);
        Input.FeedLift(0);
        return f ?? Frames(1 + rng.Next(10));
    }

    Vector2 RandomPoint() => new(rng.NextSingle() * Screen.Width, rng.NextSingle() * Screen.Height);

    void CollectButtons()
    {
        buttons.Clear();
        foreach (var b in SceneObject.FindObjectsOfType<Button>())
        {
            if (b.IsInteractableInHierarchy && b.GetComponent<RectTransform>() != null)
            {
                buttons.Add(b);
            }
        }
    }

    string? Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            try
            {
                game.Step();
            }
#pragma warning disable CA1031 // whatever a frame throws is the fault the monkey reports
            catch (Exception e)
#pragma warning restore CA1031
            {
                return "frame " + frames + " on " + Scenes.ActiveSceneName + " threw " + e;
            }
            frames++;
            string scene = Scenes.ActiveSceneName;
            framesByScene[scene] = framesByScene.GetValueOrDefault(scene) + 1;
            if (AdOverlay.IsShowing)
            {
                advertFrames++;
            }
            if (scene != lastScene)
            {
                if (scene == SceneLoader.GAME_SCENE)
                {
                    games++;
                    playThrough = rng.Next(2) == 0;
                }
                lastScene = scene;
            }
            string? fault = Check();
            if (fault != null)
            {
                return "frame " + frames + " on " + scene + ": " + fault;
            }
        }
        return null;
    }

    /// <summary>The rules that hold after every frame.</summary>
    string? Check()
    {
        var session = GameSession.Instance;
        if (session.PlayerData.Coin.GetValue() < 0)
        {
            return "the coin balance is " + session.PlayerData.Coin.GetValue();
        }
        if (session.CurrentCoin < 0)
        {
            return "the game's coins are " + session.CurrentCoin;
        }
        var attack = SceneObject.FindObjectOfType<Attack>(true);
        if (attack != null)
        {
            if (attack.RemainWeaponAmount1 < 0 || attack.RemainWeaponAmount1 > attack.TotalWeaponAmount1
                || attack.RemainWeaponAmount2 < 0 || attack.RemainWeaponAmount2 > attack.TotalWeaponAmount2)
            {
                return "ready counts " + attack.RemainWeaponAmount1 + "/" + attack.TotalWeaponAmount1 + " and "
                    + attack.RemainWeaponAmount2 + "/" + attack.TotalWeaponAmount2;
            }
            int weapons = attack.weapon1Pool.Count + attack.weapon2Pool.Count;
            maxWeapons = Math.Max(maxWeapons, weapons);
            if (weapons > MaxWeapons)
            {
                return weapons + " pooled projectiles";
            }
        }
        var wall = SceneObject.FindObjectOfType<Wall>(true);
        if (wall != null)
        {
            maxBlocks = Math.Max(maxBlocks, wall.blockPool.Count);
            if (wall.blockPool.Count > MaxBlocks || wall.linePool.Count > MaxLines)
            {
                return wall.blockPool.Count + " pooled blocks and " + wall.linePool.Count + " pooled lines";
            }
        }
        if (Scenes.PendingLoad == null)
        {
            var active = Scenes.ActiveScene;
            var survivors = Scenes.SurvivorScene;
            int alive = 0;
            foreach (var c in SceneObject.FindObjectsOfType<Component>(true))
            {
                alive++;
                var s = c.SceneObject.Scene;
                if (s != active && s != survivors)
                {
                    return "\"" + c.SceneObject.Name + "\" of scene " + s.Name + " is still alive on " + active.Name;
                }
            }
            maxObjects = Math.Max(maxObjects, alive);
            if (alive > MaxObjectsAlive)
            {
                return alive + " components alive";
            }
            survivorNames.Clear();
            foreach (var root in survivors.RootObjects)
            {
                if (!root.IsDestroying && !root.IsDestroyed && !survivorNames.Add(root.Name))
                {
                    return "two run-long objects named \"" + root.Name + "\"";
                }
            }
        }
        return CheckPlayerFile();
    }

    string? CheckPlayerFile()
    {
        var info = new FileInfo(game.PlayerFilePath);
        if (!info.Exists)
        {
            return null;
        }
        var now = (info.Length, info.LastWriteTimeUtc);
        if (now == lastFile)
        {
            return null;
        }
        lastFile = now;
        saves++;
        var (record, problem, _) = ResourceDataLoader.ParsePlayer(File.ReadAllText(info.FullName));
        if (record == null || problem != null)
        {
            return "the player file does not load: " + (problem ?? "no record");
        }
        if (record.Coin.GetValue() < 0)
        {
            return "the player file holds " + record.Coin.GetValue() + " coins";
        }
        return null;
    }

    public void Dispose() => game.Dispose();
}
