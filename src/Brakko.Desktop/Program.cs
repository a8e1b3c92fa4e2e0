using Brakko.Engine;

namespace Brakko.Desktop;

public static class Program
{
    public const string FirstScene = "0_Start_Menu";

    [STAThread]
    public static int Main(string[] args)
    {
        var (options, code) = CommandLine.Parse(args, Console.Out, Console.Error);
        if (options == null)
        {
            return code;
        }
        return Run(options, Brakko.Game.GameScenes.RegisterAll, FirstScene);
    }

    /// <summary>Sets up the session from the options, opens the window and runs until it closes.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "The last stop: whatever ends the game is logged and turned into exit code 1 after the log is closed.")]
    public static int Run(HostOptions options, Action registerScenes, string firstScene)
    {
        if (options.DataDir != null)
        {
            DataPaths.PersistentDataPath = options.DataDir;
        }
        Log.OpenFile(DataPaths.PersistentDataPath);
        if (options.Seed is int seed)
        {
            GameRandom.Seed(seed);
        }
        AppHost.DebugMode = options.Debug;
        AppHost.UrlOpener = DesktopServices.OpenUrl;
        AppHost.ClipboardWriter = DesktopServices.SetClipboard;

        InputScript? script = null;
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
            using var host = new BrakkoHost(options, script, firstScene);
            host.Run();
            return host.ExitCode;
        }
        catch (Exception e)
        {
            Log.Error("Brakko stopped on an error: " + e);
            return 1;
        }
        finally
        {
            Log.CloseFile();
        }
    }
}
