/*
 * Checks how the device identifier is made, stored and read back through a file in a folder of its
 * own. Creating a FileDeviceIdentity on the same folder again stands for a later start of the
 * game. A usable identifier must survive, since the account depends on it, while anything else is
 * replaced and the file rewritten.
 */
using BatoArena.Platform;

namespace BatoArena.Tests;

public sealed class DeviceIdentityTests : IDisposable
{
    private readonly TempFolders folders = new();

    private string NewDir() => folders.New("bato-device-");

    /// <summary>
    /// xUnit makes a new instance of the class for every test case and disposes it afterwards, so
    /// no case sees another's folders.
    /// </summary>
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
        Assert.Equal(id, new FileDeviceIdentity(dir).DeviceUniqueIdentifier);
        Assert.NotEqual(id, new FileDeviceIdentity(NewDir()).DeviceUniqueIdentifier);
        // No file with the ".new" ending may remain beside the identifier once it has been stored.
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
        // Mode rw-r--r--, which lets the group and others read the file.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(IdFile(dir), (UnixFileMode)0b110_100_100);
        // Only the surrounding white space is dropped from the value: dashes stay as they were,
        // and the file's text is not rewritten.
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
        // The all-zero GUID has the right form but is refused as an identifier, so it must not
        // come back.
        Assert.NotEqual(Guid.Empty, Guid.Parse(id));
        Assert.Equal(id, File.ReadAllText(IdFile(dir)));
    }
}
