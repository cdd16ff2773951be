/*
 * Checks how FileDeviceIdentity finds or makes the identifier it keeps in one file of a given
 * folder. A test takes a fresh temporary folder, may plant content at the identity path,
 * constructs the object, then compares DeviceUniqueIdentifier with what is on disk. The first
 * class covers creation, file permissions and plain content that is accepted or replaced. The
 * second covers trailing bytes, unusable bytes and a folder in the file's place, and there the
 * notice and the log lines count too.
 */
using BatoArena.Platform;

namespace BatoArena.Tests;

/// <summary>
/// xUnit builds a new instance for each test case, so the folders belong to one case and Dispose
/// releases them after it.
/// </summary>
public sealed class DeviceIdentityTests : IDisposable
{
    private readonly TempFolders folders = new();

    private string NewDir() => folders.New("bato-device-");

    public void Dispose() => folders.Dispose();

    private static string IdFile(string dir) => Path.Combine(dir, FileDeviceIdentity.FileName);

    [Fact]
    public void A_first_start_makes_a_random_guid_kept_for_its_owner_only_and_read_again_later()
    {
        string dir = NewDir();
        string id = new FileDeviceIdentity(dir).DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        // A random GUID: version 4, variant 10xx, so 122 of its bits are chance.
        var guid = Guid.Parse(id);
        Assert.Equal(4, guid.Version);
        Assert.Equal(id, File.ReadAllText(IdFile(dir)));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(IdFile(dir)));
        // A second object on the same folder plays the part of a later start and must read the
        // stored identifier; a different folder must give a different one.
        Assert.Equal(id, new FileDeviceIdentity(dir).DeviceUniqueIdentifier);
        Assert.NotEqual(id, new FileDeviceIdentity(NewDir()).DeviceUniqueIdentifier);
        Assert.False(File.Exists(IdFile(dir) + ".new"));
    }

    [Theory]
    [InlineData("3f2c6d1e8a9b4c7d9e0f1a2b3c4d5e6f")]
    [InlineData("3f2c6d1e-8a9b-4c7d-9e0f-1a2b3c4d5e6f")]
    [InlineData("  3f2c6d1e8a9b4c7d9e0f1a2b3c4d5e6f\n")]
    public void An_existing_identifier_of_the_right_form_stays_so_the_account_is_kept(string content)
    {
        string dir = NewDir();
        File.WriteAllText(IdFile(dir), content);
        // These bits are octal 644, so group and others can read the file, and the narrowing to
        // 600 checked below is a real change.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(IdFile(dir), (UnixFileMode)0b110_100_100);
        // Only surrounding whitespace is dropped: the dashed form comes back with its dashes, and
        // the file itself keeps its spaces and line end.
        Assert.Equal(content.Trim(), new FileDeviceIdentity(dir).DeviceUniqueIdentifier);
        Assert.Equal(content, File.ReadAllText(IdFile(dir)));
        // Readable by others before; narrowed to its owner now.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(IdFile(dir)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("my-laptop")]
    [InlineData("00000000-0000-0000-0000-000000000000")]
    public void Anything_else_is_replaced_by_a_new_random_identifier(string content)
    {
        string dir = NewDir();
        File.WriteAllText(IdFile(dir), content);
        string id = new FileDeviceIdentity(dir).DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.NotEqual(Guid.Empty, Guid.Parse(id));
        // The replacement has to reach the disk, or the next start could not read the same
        // identifier again.
        Assert.Equal(id, File.ReadAllText(IdFile(dir)));
    }
}

public sealed class DamagedDeviceIdentityTests : IDisposable
{
    private const string Id = "3f2c6d1e8a9b4c7d9e0f1a2b3c4d5e6f";
    private readonly TempFolders folders = new();
    public void Dispose() => folders.Dispose();
    private static string IdFile(string dir) => Path.Combine(dir, FileDeviceIdentity.FileName);

    public static TheoryData<string, byte[]> IdsWithTrailingBytes => new()
    {
        { "NUL bytes a crash left", [.. System.Text.Encoding.ASCII.GetBytes(Id), 0, 0, 0, 0] },
        { "a line end and junk", System.Text.Encoding.ASCII.GetBytes(Id + "\r\n\u0001garbage") },
        { "the dashed form and NULs", [.. System.Text.Encoding.ASCII.GetBytes("3f2c6d1e-8a9b-4c7d-9e0f-1a2b3c4d5e6f"), 0] },
    };

    [Theory, MemberData(nameof(IdsWithTrailingBytes))]
    public void An_identity_followed_by_other_bytes_is_that_identity_and_the_file_is_left_alone(string kind, byte[] content)
    {
        // The label only tells the cases apart in the test results.
        _ = kind;
        string dir = folders.New("bato-device-");
        File.WriteAllBytes(IdFile(dir), content);
        var identity = new FileDeviceIdentity(dir);
        // Comparing as GUIDs lets the dashed row pass whichever notation the property returns.
        Assert.Equal(Guid.Parse(Id), Guid.Parse(identity.DeviceUniqueIdentifier));
        Assert.Null(identity.Notice);
        Assert.Equal(content, File.ReadAllBytes(IdFile(dir)));
    }

    /// <summary>
    /// The last row has 31 hex digits, one short of an identifier, so a nearly whole one counts as
    /// none.
    /// </summary>
    public static TheoryData<byte[]> NoIdentity => new() { Array.Empty<byte>(), "my-laptop"u8.ToArray(), new byte[] { 0, 0, 0, 0 }, "3f2c6d1e8a9b4c7d9e0f1a2b3c4d5e6"u8.ToArray() };

    [Theory, MemberData(nameof(NoIdentity))]
    public void A_file_with_no_identity_is_kept_aside_never_overwritten_and_the_player_is_told(byte[] content)
    {
        string dir = folders.New("bato-device-");
        File.WriteAllBytes(IdFile(dir), content);
        var said = new List<string>();
        var identity = new FileDeviceIdentity(dir, said.Add);

        Assert.Equal(content, File.ReadAllBytes(IdFile(dir) + ".unreadable-1"));
        Assert.Equal(identity.DeviceUniqueIdentifier, File.ReadAllText(IdFile(dir)));
        Assert.Contains("device-id.unreadable-1", identity.Notice);
        Assert.Contains(said, l => l.Contains("held no identity") && l.Contains("unreadable-1"));
    }

    [Fact]
    public void A_device_identity_that_is_a_folder_is_left_alone_and_the_game_plays_on_under_a_passing_identity()
    {
        string dir = folders.New("bato-device-");
        Directory.CreateDirectory(IdFile(dir));
        var said = new List<string>();
        var identity = new FileDeviceIdentity(dir, said.Add);
        // The folder still occupies the path afterwards, so this identifier is well formed without
        // being stored there.
        Assert.Matches("^[0-9a-f]{32}$", identity.DeviceUniqueIdentifier);
        Assert.True(Directory.Exists(IdFile(dir)));
        Assert.Contains(said, l => l.Contains("is a folder, not a file"));
        Assert.NotNull(identity.Notice);
    }
}
