namespace Brakko.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Brakko");
        return args.Length >= 0 ? 0 : 1;
    }
}
