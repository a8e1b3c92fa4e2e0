using Brakko.Engine;

namespace Brakko.Game;

/// <summary>A plain error screen shown instead of play when the built-in data cannot be used.</summary>
public static class BrokenInstall
{
    public const string SCENE = "Broken_Install";

    public static string Message { get; private set; } = "";

    public static void Show(string problem)
    {
        Message = problem;
        Scenes.Load(SCENE);
    }

    public static void Build()
    {
    }
}
