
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
    /// 122 random bits) made on first start, kept readable by its owner only. An existing file that starts with a
    /// GUID (whatever follows it: a line end, NUL bytes a crash left) is that identity. One that holds no identity
    /// (empty, garbage, the all-zero GUID, which nothing random makes) is kept aside under a new name, never written
    /// over, and a new identity is made; one that cannot be read or is a folder is left alone and this run plays under
    /// a passing identity. Either way <see cref="Notice"/> tells the player and the log says why.
    /// </summary>
    public FileDeviceIdentity(string dataDir, Action<string>? log = null)
    {
        string path = Path.Combine(dataDir, FileName);
        byte[]? content = null;
        try
        {
            if (Directory.Exists(path))
            {
                Passing(log, $"The device identity {path} is a folder, not a file; it is left as it is, and this run signs in as a new player.");
                DeviceUniqueIdentifier = Guid.NewGuid().ToString("N");
                return;
            }
            if (File.Exists(path)) content = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not readable now: keep it (it may hold the account) and play this run under a passing identity.
            Passing(log, $"The device identity in {path} could not be read ({e.Message}); this run signs in as a new player.");
            DeviceUniqueIdentifier = Guid.NewGuid().ToString("N");
            return;
        }
        if (content != null && IdentityIn(content) is { } found)
        {
            OwnerOnly(path);
            DeviceUniqueIdentifier = found;
            return;
        }
        string id = Guid.NewGuid().ToString("N");
        if (content != null) KeepAside(path, log);
        try
        {
            Write(dataDir, path, id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Invoke($"The new device identity could not be written to {path} ({e.Message}); it holds for this run only.");
        }
        DeviceUniqueIdentifier = id;
    }

    public string DeviceUniqueIdentifier { get; }

    /// <summary>What the player should be told about the identity, or null when all is well.</summary>
    public string? Notice { get; private set; }

    /// <summary>The GUID the file starts with (leading spaces allowed), as written there, or null when it holds none.</summary>
    private static string? IdentityIn(byte[] content)
    {
        string text = System.Text.Encoding.Latin1.GetString(content).TrimStart();
        foreach (int length in new[] { 36, 32 })
        {
            if (text.Length < length) continue;
            string candidate = text[..length];
            bool ends = text.Length == length || !char.IsAsciiHexDigit(text[length]) && text[length] != '-';
            if (ends && Guid.TryParseExact(candidate, length == 36 ? "D" : "N", out var guid) && guid != Guid.Empty) return candidate;
        }
        return null;
    }

    private void KeepAside(string path, Action<string>? log)
    {
        string aside = path;
        try
        {
            for (int i = 1; File.Exists(aside = $"{path}.unreadable-{i}") || Directory.Exists(aside); i++) { }
            File.Move(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Invoke($"The device identity in {path} holds no identity and could not be kept aside ({e.Message}).");
            return;
        }
        log?.Invoke($"The device identity in {path} held no identity, so this device signs in as a new player; the old file was kept as {aside}.");
        Notice = "Your device identity could not be read,\nso the leaderboard sees a new player.\nThe old file was kept as " + Path.GetFileName(aside) + ".";
    }

    private void Passing(Action<string>? log, string line)
    {
        log?.Invoke(line);
        Notice = "Your device identity could not be read,\nso the leaderboard sees a new player this time.\nThe log says why.";
    }

    private static void Write(string dataDir, string path, string id)
    {
        Directory.CreateDirectory(dataDir);
        string temp = path + ".new";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var file = new FileStream(temp, options))
            {
                file.Write(System.Text.Encoding.ASCII.GetBytes(id));
                file.Flush(flushToDisk: true);
            }
            OwnerOnly(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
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
