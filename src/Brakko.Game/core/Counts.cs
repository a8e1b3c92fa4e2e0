namespace Brakko.Game;

/// <summary>Coins, scores and levels stop at their limits instead of wrapping round to the other sign.</summary>
public static class Counts
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public static int Multiply(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);

    /// <summary>A fraction of a count, cut to a whole number within the limits. The product is a float's, as it always
    /// was: a double's cuts some counts one lower, and a recorded game would no longer replay.</summary>
    public static int Scale(float factor, int count)
    {
        float v = factor * count;
        if (float.IsNaN(v))
        {
            return 0;
        }
        if (v >= 2147483648f)
        {
            return int.MaxValue;
        }
        return v <= -2147483648f ? int.MinValue : (int)v;
    }
}
