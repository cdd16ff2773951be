using System.Diagnostics;
using System.Net.NetworkInformation;

namespace BatoArena.Platform;

/// <summary>Whether the device reports any network reachability right now.</summary>
public interface NetworkReachability
{
    bool IsReachable { get; }
}

/// <summary>A stable identifier of this device (this installation).</summary>
public interface DeviceIdentity
{
    string DeviceUniqueIdentifier { get; }
}

/// <summary>Opens an outside web page in the player's browser.</summary>
public interface UrlOpener
{
    void OpenUrl(string url);
}

/// <summary>Reachability that a test or a setting decides.</summary>
public sealed class FixedReachability : NetworkReachability
{
    public FixedReachability(bool reachable) => IsReachable = reachable;
    public bool IsReachable { get; set; }
}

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

/// <summary>An identifier made once per data folder and kept in a file there.</summary>
public sealed class FileDeviceIdentity : DeviceIdentity
{
    public FileDeviceIdentity(string dataDir)
    {
        string path = Path.Combine(dataDir, "device-id");
        string? id = File.Exists(path) ? File.ReadAllText(path).Trim() : null;
        if (string.IsNullOrEmpty(id) || !Guid.TryParse(id, out _))
        {
            id = Guid.NewGuid().ToString("N");
            Directory.CreateDirectory(dataDir);
            File.WriteAllText(path, id);
        }
        DeviceUniqueIdentifier = id;
    }
    public string DeviceUniqueIdentifier { get; }
}

public sealed class FixedDeviceIdentity : DeviceIdentity
{
    public FixedDeviceIdentity(string id) => DeviceUniqueIdentifier = id;
    public string DeviceUniqueIdentifier { get; }
}

/// <summary>Opens pages with the system's handler; only http and https addresses are opened.</summary>
public sealed class SystemUrlOpener : UrlOpener
{
    private readonly GameLog log;
    public SystemUrlOpener(GameLog log) => this.log = log;

    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Write($"Not opening '{url}': only web addresses are opened.");
            return;
        }
        try
        {
            var psi = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Write($"Could not open {uri.AbsoluteUri}: {e.Message}");
        }
    }
}

/// <summary>Remembers the pages asked for, for tests.</summary>
public sealed class RecordingUrlOpener : UrlOpener
{
    public List<string> Opened { get; } = new();
    public void OpenUrl(string url) => Opened.Add(url);
}
