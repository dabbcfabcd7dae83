using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Pitlane.Engine;

/// <summary>The desktop's answers for network reachability and opening links.</summary>
public static class SystemPlatform
{
    public static NetworkReachability Reachability()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
    }

    /// <summary>Hands a checked web or mail link to the desktop's default handler.</summary>
    public static bool OpenUrl(Uri url)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(url.AbsoluteUri) { UseShellExecute = true });
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not open {url.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }
}
