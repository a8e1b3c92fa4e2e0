namespace Brakko.Desktop.Tests;

/// <summary>This assembly run as a program: the real game with a window teardown that never returns, as a stuck GL
/// driver's would (<c>dotnet Brakko.Desktop.Tests.dll stalled-teardown [options]</c>).</summary>
public static class StalledTeardown
{
    public const string Verb = "stalled-teardown";

    public static string Dll => typeof(StalledTeardown).Assembly.Location;

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] != Verb)
        {
            Console.Error.WriteLine("usage: Brakko.Desktop.Tests.dll " + Verb + " [options]");
            return 2;
        }
        return Program.Start(args[1..], () => Thread.Sleep(Timeout.Infinite));
    }
}
