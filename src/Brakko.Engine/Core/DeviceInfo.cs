using System.Security.Cryptography;
using System.Text;

namespace Brakko.Engine;

/// <summary>Facts about the device the game runs on.</summary>
public static class DeviceInfo
{
    static string? uniqueIdentifier;

    /// <summary>A stable identifier of this device and user: a hash, so neither the machine's nor the user's name leaves it.</summary>
    public static string UniqueIdentifier => uniqueIdentifier ??= Hash(Environment.MachineName + "/" + Environment.UserName);

    static string Hash(string text)
    {
        var bytes = SHA256.HashData(Encoding.UTF8.GetBytes(text));
        return Convert.ToHexStringLower(bytes.AsSpan(0, 16));
    }
}
