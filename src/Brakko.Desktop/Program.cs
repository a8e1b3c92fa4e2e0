using Brakko.Engine;

namespace Brakko.Desktop;

public static class Program
{
    public const string FirstScene = "0_Start_Menu";

    /// <summary>Exit code of a copy that found its data folder owned by another running copy.</summary>
    public const int FolderInUseExitCode = 3;

    /// <summary>The log of a copy that does not own its data folder (another copy does, or it cannot be locked or written);
    /// the owner's own log is left alone.</summary>
    public const string SecondCopyLogName = "brakko-second-copy.log";

    /// <summary>The start-up compilation profile the runtime keeps in the user's cache folder.</summary>
    public const string JitProfileName = "brakko.jitprofile";

    /// <summary>The per-user folder for the start-up compilation profile (whatever --data-dir says, so every data
    /// folder starts quickly); null when there is none to be had.</summary>
    static string? StartupProfileFolder()
    {
        try
        {
            string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(root))
            {
                return null;
            }
            // Made before the data folder, which it may sit in: flushed into its parents the same way.
            string folder = Path.Combine(root, "Brakko", "cache");
            DataPaths.CreateFolder(folder);
            return Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    [STAThread]
    public static int Main(string[] args) => Start(args, afterTeardown: null);

    /// <summary>The program as Main runs it; <paramref name="afterTeardown"/> runs at the end of the window's teardown
    /// (a test's stand-in for a teardown that never returns).</summary>
    public static int Start(string[] args, Action? afterTeardown)
    {
        StartupPhases.Begin();
        // The runtime notes the methods a run compiles in a profile, and the next run compiles them again on other
        // cores ahead of the main thread: about a third off the start of a build that is not compiled ahead, and in the
        // compiled-ahead Linux package about 24 ms of the first frame (median 154 ms against 178, four interleaved starts
        // each with and without a profile). A profile of another build, a damaged one or a folder it cannot write
        // costs nothing. It is kept in the user's own folder: the program's folder may be read-only, and a signed
        // macOS bundle must stay unchanged.
        string? profiles = StartupProfileFolder();
        if (profiles != null)
        {
            System.Runtime.ProfileOptimization.SetProfileRoot(profiles);
            System.Runtime.ProfileOptimization.StartProfile(JitProfileName);
        }
        StartAhead();
        // The console's writers are made only if the command line has something to say.
        using var output = new DeferredWriter(() => Console.Out);
        using var error = new DeferredWriter(() => Console.Error);
        var (options, code) = CommandLine.Parse(args, output, error);
        StartupPhases.Mark("options");
        if (options == null)
        {
            return code;
        }
        return Run(options, Brakko.Game.GameScenes.RegisterAll, FirstScene, Brakko.Game.FolderInUse.SCENE, afterTeardown);
    }

    /// <summary>Work the first frame needs that needs no window, on a worker thread while the main one parses the command
    /// line and makes the window; each piece is taken where first needed (waiting for it if the worker is still on it).</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A failure here is met again, and reported, where the main thread needs the piece; on the worker it would end the process unlogged.")]
    static void StartAhead()
    {
        var worker = new Thread(() =>
        {
            try
            {
                // Standard error, for the log's first line.
                _ = Console.Error;
                Rendering.FontLibrary.LoadAhead();
                Brakko.Engine.Engine.PrepareAhead();
            }
            catch (Exception)
            {
                // Left to the main thread (see above).
            }
        })
        {
            IsBackground = true,
            Name = "Brakko start-up",
        };
        worker.Start();
    }

    /// <summary>A writer made on its first use.</summary>
    sealed class DeferredWriter(Func<TextWriter> make) : TextWriter
    {
        TextWriter? inner;

        TextWriter Inner => inner ??= make();

        public override System.Text.Encoding Encoding => Inner.Encoding;

        public override void Write(char value) => Inner.Write(value);

        public override void Write(string? value) => Inner.Write(value);

        public override void WriteLine(string? value) => Inner.WriteLine(value);

        public override void Flush() => inner?.Flush();
    }

    /// <summary>Sets up the session from the options, opens the window and runs until it closes. When another running
    /// copy owns the data folder, the window shows folderInUseScene instead and nothing in the folder is touched.</summary>
    public static int Run(HostOptions options, Action registerScenes, string firstScene, string? folderInUseScene = null, Action? afterTeardown = null)
    {
        int code = RunGuarded(options, registerScenes, firstScene, folderInUseScene, afterTeardown);
        ShutdownGuard.ExitCode = code;
        return code;
    }

    static int RunGuarded(HostOptions options, Action registerScenes, string firstScene, string? folderInUseScene, Action? afterTeardown)
    {
        if (options.DataDir != null)
        {
            DataPaths.PersistentDataPath = options.DataDir;
        }
        string folder = DataPaths.PersistentDataPath;
        var outcome = DataFolderLock.TryAcquire(folder, out var folderLock, out string? lockProblem);
        bool inUse = outcome == DataFolderLock.Outcome.HeldByAnother;
        if (inUse)
        {
            // Leave the other copy alone: its log, progress, settings and temporary files are its own.
            AtomicFile.WritesRefused = "another running copy of Brakko owns the data folder " + folder;
            SettingsStore.Frozen = true;
            Log.OpenFile(folder, SecondCopyLogName);
            Log.Error("Brakko is already running with the data folder " + folder + "; this copy only says so and changes nothing there.");
        }
        else
        {
            var access = DataPaths.CheckAccess(folder, out string? accessProblem);
            string? noSaving =
                access == FolderAccess.Unreadable ? "the data folder " + folder + " cannot be read (" + accessProblem + ")"
                : outcome == DataFolderLock.Outcome.Unavailable ? "the data folder " + folder + " cannot be locked (" + lockProblem + ")"
                : access == FolderAccess.ReadOnly ? "the data folder " + folder + " cannot be written (" + accessProblem + ")"
                : null;
            if (noSaving != null)
            {
                // Without the lock another copy may be using the folder, and without access nothing would be kept anyway:
                // play from memory, write nothing there, and say so on screen.
                AtomicFile.WritesRefused = noSaving;
                DataPaths.SavingUnavailable = noSaving;
                DataPaths.ProgressUnreadable = access == FolderAccess.Unreadable;
                Log.OpenFile(folder, SecondCopyLogName);
                Log.Error("Playing without saving: " + noSaving + ".");
            }
            else
            {
                Log.OpenFile(folder);
                AtomicFile.RemoveStaleTemporaries(folder);
            }
        }
        StartupPhases.Mark("data folder");
        try
        {
            return RunWindow(options, registerScenes, inUse && folderInUseScene != null ? folderInUseScene : firstScene, inUse, folder, afterTeardown);
        }
        finally
        {
            folderLock?.Dispose();
        }
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "The last stop: whatever ends the game is logged and turned into exit code 1 after the log is closed.")]
    static int RunWindow(HostOptions options, Action registerScenes, string firstScene, bool inUse, string folder, Action? afterTeardown)
    {
        if (inUse)
        {
            Brakko.Game.FolderInUse.Folder = folder;
            options.StartScene = null;
        }
        if (options.Seed is int seed)
        {
            GameRandom.Seed(seed);
        }
        AppHost.DebugMode = options.Debug;
        AppHost.UrlOpener = DesktopServices.OpenUrl;
        AppHost.ClipboardWriter = DesktopServices.SetClipboard;

        List<InputEvent>? script = null;
        if (options.ScriptFile != null)
        {
            try
            {
                script = InputScript.Load(options.ScriptFile);
            }

            catch (FormatException e)
            {
                Console.Error.WriteLine("brakko: bad script " + options.ScriptFile + ": " + e.Message);
                return CommandLine.BadOptionExitCode;
            }
            catch (IOException e)
            {
                Console.Error.WriteLine("brakko: cannot read script " + options.ScriptFile + ": " + e.Message);
                return CommandLine.BadOptionExitCode;
            }
        }

        registerScenes();
        StartupPhases.Mark("screens registered");
        if (options.ReplayFile != null)
        {
            var replay = Brakko.Game.Replays.Load(options.ReplayFile);
            if (replay == null)
            {
                Console.Error.WriteLine("brakko: not a replay: " + options.ReplayFile);
                return CommandLine.BadOptionExitCode;
            }
            Brakko.Game.Replays.Queue(replay, Brakko.Game.SceneLoader.START_SCENE);
            options.StartScene = Brakko.Game.SceneLoader.GAME_SCENE;
            // The same window size gives the same play field, float for float.
            if (options.Width == null && replay.ScreenWidth >= 64 && replay.ScreenHeight >= 64 && !options.FullScreen)
            {
                options.Width = replay.ScreenWidth;
                options.Height = replay.ScreenHeight;
                options.ExactSize = true;
            }
        }
        if (!Scenes.IsRegistered(firstScene))
        {
            Log.Error("The first screen " + firstScene + " is not registered.");
            return 1;
        }
        if (options.StartScene != null && !Scenes.IsRegistered(options.StartScene))
        {
            var known = new string[Scenes.Count];
            for (int i = 0; i < known.Length; i++)
            {
                known[i] = Scenes.NameAt(i);
            }
            Console.Error.WriteLine("brakko: unknown --start-scene '" + options.StartScene + "' (screens: " + string.Join(", ", known) + ").");
            return CommandLine.BadOptionExitCode;
        }

        try
        {
            // OpenAL starts on a worker while the window and its graphics device are made.
            Audio.MonoGameAudioOutput.OpenAhead();
            // A signal closes the window as its close button does, so window memory and the log are kept.
            ExternalClose.ListenForSignals();
            ExternalClose.CatchXErrors();
            using var host = new BrakkoHost(options, script, firstScene);
            StartupPhases.Mark("window");
            if (inUse)
            {
                host.ExitCode = FolderInUseExitCode;
            }
            host.GuardExit = true;
            host.AfterTeardown = afterTeardown;
            host.Run();
            // The window is closed; whatever its teardown does next must not keep the process alive.
            ShutdownGuard.ExitCode = host.ExitCode;
            ShutdownGuard.Arm();
            return host.ExitCode;
        }
        catch (Exception e)
        {
            Log.Error("Brakko stopped on an error: " + e);
            ShutdownGuard.ExitCode = 1;
            ShutdownGuard.Arm();
            return 1;
        }
        finally
        {
            Log.CloseFile();
            ExternalClose.StopListening();
        }
    }
}
