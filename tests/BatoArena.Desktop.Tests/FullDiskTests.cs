/*
 * Runs the game and its log against a disk without a free byte, and checks what they report and
 * whether the log recovers. SmallDisk mounts and fills the disk in its constructor, so a test
 * starts with no room and calls Free when it wants some. FullDiskFact first tries a mount of its
 * own through CannotMount and turns a failure into the skip reason. Mounting and unmounting both
 * go through Run, which turns a non-zero exit code into an exception.
 */
using System.Diagnostics;
using BatoArena.Platform;

namespace BatoArena.Desktop.Tests;

/// <summary>A test on a disk of its own that fills up: skipped, with the reason, where no small disk can be mounted.</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    public FullDiskFactAttribute()
    {
        if (SmallDisk.CannotMount() is { } why) Skip = "a small disk to fill cannot be mounted here (" + why + "); it needs root and mount (util-linux).";
    }
}

/// <summary>A small tmpfs mounted on a temporary folder, filled to the last byte, and unmounted and removed by the test.</summary>
public sealed class SmallDisk : IDisposable
{
    private readonly TempFolder folder = new("bato-full-");
    private readonly string filler;

    public SmallDisk(int kilobytes = 512)
    {
        // The order matters: the filler is created only after the mount, so that it uses up the
        // small disk and not the disk beneath the folder.
        Path = folder.Path;
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Path);
        filler = System.IO.Path.Combine(Path, "filler");
        Fill();
    }

    public string Path { get; }

    /// <summary>Writes the filler until the disk takes no more.</summary>
    public void Fill()
    {
        // With no buffer each Write goes straight to the disk, so the failure is raised inside the
        // try blocks and not later when the stream closes. Append lets Fill run again on an
        // existing filler.
        using var f = new FileStream(filler, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try { while (true) f.Write(block); }
        catch (IOException) { }
        // A refused block can still leave fewer than 4096 bytes free; single bytes use those up.
        block = new byte[1];
        try { while (true) f.Write(block); }
        catch (IOException) { }
    }

    /// <summary>Gives the disk its room back.</summary>
    public void Free() => File.Delete(filler);

    /// <summary>
    /// Returns null when mounting works, otherwise the reason. It mounts and unmounts a real 64 KB
    /// disk, since even root may be refused, in a container for instance. Win32Exception is what
    /// Process.Start throws when the program is not found.
    /// </summary>
    public static string? CannotMount()
    {
        if (Environment.UserName != "root") return "not root";
        using var probe = new TempFolder("bato-mount-");
        try
        {
            Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe.Path);
            Run("umount", probe.Path);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return e.Message;
        }
    }

    private static void Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)}: {error.Trim()}");
    }

    public void Dispose()
    {
        // The unmount comes first because a folder cannot be removed while a disk is mounted on
        // it. A failed umount is swallowed so that the folder's own clean-up still runs.
        try { Run("umount", Path); } catch (InvalidOperationException) { }
        folder.Dispose();
    }
}

public class FullDiskTests
{
    [FullDiskFact]
    public void A_full_disk_on_a_folder_never_used_before_plays_in_memory_and_says_the_disk_is_full()
    {
        using var disk = new SmallDisk();
        string dir = Path.Combine(disk.Path, "new-player");

        var run = WindowRun.Run(TimeSpan.FromMinutes(2), "--headless", "--data-dir", dir);

        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        // Both streams are joined, so the checks hold whichever one a message was written to.
        string said = run.Output + run.Error;
        Assert.Contains("Progress is not being saved: the disk is full.", said);
        Assert.DoesNotContain("the disk reported an error", said);
        Assert.Contains("the game goes on without it", said);
        Assert.False(File.Exists(Path.Combine(dir, FileDeviceIdentity.FileName + ".new")), "a half-made identity file was left");
    }

    [FullDiskFact]
    public void The_log_goes_off_on_a_full_disk_with_one_line_and_comes_back_once_there_is_room()
    {
        using var disk = new SmallDisk();
        var console = new StringWriter();
        string path = Path.Combine(disk.Path, "game.log");
        // Declared after the disk, so it is disposed before it: a log file still open would keep
        // the disk busy and make umount fail. Zero RetrySeconds spares the test a wait between
        // Free and the next Write.
        using var log = new LogFile(path, complaints: console) { RetrySeconds = 0 };

        log.Write("lost to the full disk");
        log.Write("lost as well");
        Assert.False(log.IsOn);
        // Two lost writes, yet one complaint: the second failure must add no line.
        Assert.Single(console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));

        disk.Free();
        log.Write("after the room came back");

        Assert.True(log.IsOn);
        var lines = File.ReadAllLines(path);
        Assert.StartsWith("The log file could not be written for a while (", lines[^2]);
        Assert.Equal("after the room came back", lines[^1]);
        Assert.Contains("can be written again", console.ToString());
    }
}
