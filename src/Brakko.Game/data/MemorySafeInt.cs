using Brakko.Engine;

namespace Brakko.Game;

/// <summary>A 32-bit integer kept as value + a random offset, so the plain number never sits in memory.</summary>
public sealed class MemorySafeInt
{
    int offset;
    int value;

    public MemorySafeInt(int _value)
    {
        offset = GameRandom.RangeInclusive(-1000, 999);
        value = unchecked(_value + offset);
    }

    MemorySafeInt(int rawOffset, int rawValue, bool _)
    {
        offset = rawOffset;
        value = rawValue;
    }

    /// <summary>Rebuilds a stored pair exactly (reader and tests).</summary>
    internal static MemorySafeInt FromStored(int storedOffset, int storedValue) => new(storedOffset, storedValue, true);

    /// <summary>Sets both members as a document stored them.</summary>
    internal void Restore(int storedOffset, int storedValue)
    {
        offset = storedOffset;
        value = storedValue;
    }

    internal int StoredOffset => offset;

    internal int StoredValue => value;

    public int GetValue() => unchecked(value - offset);

    public void SetValue(int _value) => value = unchecked(_value + offset);

    public static MemorySafeInt operator +(MemorySafeInt a, MemorySafeInt b) => new(unchecked(a.GetValue() + b.GetValue()));

    public static MemorySafeInt operator -(MemorySafeInt a, MemorySafeInt b) => new(unchecked(a.GetValue() - b.GetValue()));

    public static MemorySafeInt operator *(MemorySafeInt a, MemorySafeInt b) => new(unchecked(a.GetValue() * b.GetValue()));

    public static MemorySafeInt operator /(MemorySafeInt a, MemorySafeInt b)
    {
        int x = a.GetValue(), y = b.GetValue();
        // int.MinValue / -1 overflows; the 32-bit result wraps to int.MinValue.
        return new(y == -1 ? unchecked(-x) : x / y);
    }

    public static MemorySafeInt operator %(MemorySafeInt a, MemorySafeInt b)
    {
        int x = a.GetValue(), y = b.GetValue();
        return new(y == -1 ? 0 : x % y);
    }

    public override string ToString() => GetValue().ToString(System.Globalization.CultureInfo.InvariantCulture);
}
