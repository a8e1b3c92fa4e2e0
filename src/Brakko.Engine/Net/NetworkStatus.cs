namespace Brakko.Engine;

/// <summary>Whether the device has a network connection at all.</summary>
public static class NetworkStatus
{
    public static bool IsAvailable()
    {
        try
        {
            return System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();
        }
        catch (System.Net.NetworkInformation.NetworkInformationException)
        {
            return false;
        }
    }
}
