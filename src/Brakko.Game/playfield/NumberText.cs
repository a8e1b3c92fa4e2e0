using System.Globalization;

namespace Brakko.Game;

/// <summary>Decimal texts of small numbers, made once, so labels that change every hit do not allocate.</summary>
public static class NumberText
{
    const int CacheSize = 65536;
    static readonly string?[] cache = new string?[CacheSize];

    public static string Get(int value)
    {
        if (value >= 0 && value < CacheSize)
        {
            return cache[value] ??= value.ToString(CultureInfo.InvariantCulture);
        }
        return value.ToString(CultureInfo.InvariantCulture);
    }
}
