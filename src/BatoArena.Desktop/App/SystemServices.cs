using System.Diagnostics;
using System.Net.NetworkInformation;
using BatoArena.Platform;

namespace BatoArena.Desktop;

/// <summary>The desktop's answer: any network interface up besides the loopback.</summary>
public sealed class SystemReachability : NetworkReachability
{
    public bool IsReachable
    {
        get
        {
            try
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                    if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                        return true;
            }
            catch (NetworkInformationException) { }
            return false;
        }
    }
}

/// <summary>
/// Opens pages with the system's handler: xdg-open on Linux, open on macOS, the shell's own opener on Windows.
/// Only absolute http and https addresses are opened, and the address goes to the opener as one argument,
/// never through a shell command line.
/// </summary>
public sealed class SystemUrlOpener : UrlOpener
{
    private readonly Action<ProcessStartInfo> start;

    public SystemUrlOpener(Action<string>? log = null, Action<ProcessStartInfo>? start = null)
    {
        Log = log ?? (_ => { });
        this.start = start ?? (psi => Process.Start(psi)?.Dispose());
    }

    /// <summary>Where refusals and failures are told (the game's log, once the game has one).</summary>
    public Action<string> Log { get; set; }

    /// <summary>The address to open, or null when it is not a plain web address.</summary>
    public static Uri? WebAddress(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        return string.IsNullOrEmpty(uri.Host) ? null : uri;
    }

    /// <summary>How the system is asked to open an address.</summary>
    public static ProcessStartInfo StartInfo(Uri uri)
    {
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        return psi;
    }

    public void OpenUrl(string url)
    {
        if (WebAddress(url) is not { } uri)
        {
            Log($"Not opening '{url}': only web addresses are opened.");
            return;
        }
        try
        {
            start(StartInfo(uri));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log($"Could not open {uri.AbsoluteUri}: {e.Message}");
        }
    }
}
