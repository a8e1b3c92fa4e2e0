namespace Brakko.Game;

/// <summary>Coins, scores and levels stop at their limits instead of wrapping round to the other sign.</summary>
public static class Counts
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public static int Multiply(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);

    /// <summary>A fraction of a count, cut to a whole number within the limits.</summary>
    public static int Scale(float factor, int count)
    {
        double v = (double)factor * count;
        return double.IsNaN(v) ? 0 : (int)Math.Clamp(Math.Truncate(v), int.MinValue, int.MaxValue);
    }
}
