namespace Brakko.Engine;

/// <summary>Whether the device has a network connection at all. In a class of its own, so that compiling its callers
/// ahead does not load the network libraries.</summary>
[NoWarmUp]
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
