using System.Globalization;

namespace Brakko.Game;

/// <summary>Decimal texts of small numbers, made once, so labels that change every hit do not allocate.</summary>
public static class NumberText
{
    const int PageBits = 8;
    const int PageSize = 1 << PageBits;
    const int CacheSize = 65536;

    // In pages made as they are first needed: a game shows a few hundred of these numbers, not all of them.
    static readonly string?[]?[] pages = new string?[CacheSize / PageSize][];

    public static string Get(int value)
    {
        if (value >= 0 && value < CacheSize)
        {
            var page = pages[value >> PageBits] ??= new string?[PageSize];
            return page[value & (PageSize - 1)] ??= value.ToString(CultureInfo.InvariantCulture);
        }
        return value.ToString(CultureInfo.InvariantCulture);
    }
}
