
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

/// <summary>An identifier made once per data folder and kept in a file there.</summary>
public sealed class FileDeviceIdentity : DeviceIdentity
{
    public const string FileName = "device-id";

    /// <summary>
    /// The identifier is the only credential of the device's account, so it is a random secret (a random GUID,
    /// 122 random bits) made on first start, kept readable by its owner only. An existing file holding a GUID
    /// stays valid; one that holds anything else (or the all-zero GUID, which nothing random makes) is replaced.
    /// </summary>
    public FileDeviceIdentity(string dataDir, Action<string>? log = null)
    {
        string path = Path.Combine(dataDir, FileName);
        string? id = null;
        try
        {
            if (File.Exists(path)) id = File.ReadAllText(path).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not readable now: keep it (it may hold the account) and play this run under a passing identity.
            log?.Invoke($"The device identity in {path} could not be read ({e.Message}); this run signs in as a new player.");
            DeviceUniqueIdentifier = Guid.NewGuid().ToString("N");
            return;
        }
        if (id != null && Guid.TryParse(id, out var existing) && existing != Guid.Empty)
        {
            OwnerOnly(path);
            DeviceUniqueIdentifier = id;
            return;
        }
        id = Guid.NewGuid().ToString("N");
        Write(dataDir, path, id);
        DeviceUniqueIdentifier = id;
    }

    public string DeviceUniqueIdentifier { get; }

    private static void Write(string dataDir, string path, string id)
    {
        Directory.CreateDirectory(dataDir);
        string temp = path + ".new";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new FileStream(temp, options))
        {
            file.Write(System.Text.Encoding.ASCII.GetBytes(id));
            file.Flush(flushToDisk: true);
        }
        OwnerOnly(temp);
        File.Move(temp, path, overwrite: true);
    }

    // A file made before (or by hand) with wider rights is narrowed to its owner.
    private static void OwnerOnly(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            if ((File.GetUnixFileMode(path) & ~(UnixFileMode.UserRead | UnixFileMode.UserWrite)) != 0)
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

public sealed class FixedDeviceIdentity : DeviceIdentity
{
    public FixedDeviceIdentity(string id) => DeviceUniqueIdentifier = id;
    public string DeviceUniqueIdentifier { get; }
}

/// <summary>Remembers the pages asked for, for tests.</summary>
public sealed class RecordingUrlOpener : UrlOpener
{
    public List<string> Opened { get; } = new();
    public void OpenUrl(string url) => Opened.Add(url);
}
