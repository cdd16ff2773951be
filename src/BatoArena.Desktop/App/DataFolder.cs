using BatoArena.Platform;

namespace BatoArena.Desktop;

/// <summary>The folders a run writes in, checked before anything is opened: one line that names the problem, or null.</summary>
public static class DataFolder
{
    /// <summary>Why the data folder cannot hold saves and a log, or null when it can (it is made when missing).</summary>
    public static string? Problem(string dir)
    {
        if (string.IsNullOrWhiteSpace(dir)) return "--data-dir needs the name of a folder.";
        string full;
        try { full = Path.GetFullPath(dir); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"The data folder '{dir}' is not a usable folder name ({Said(e)}).";
        }
        if (File.Exists(full)) return $"The data folder {full} is a file, not a folder; give --data-dir a folder.";
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The data folder {full} cannot be made ({Said(e)}).";
        }
        // The folder's lock file is the first thing a game writes there: if it cannot be made, nothing can.
        try
        {
            using var probe = DataFolderLock.Acquire(full);
        }
        catch (DataFolderInUseException e)
        {
            return e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The data folder {full} cannot be written ({Said(e)}).";
        }
        return null;
    }

    /// <summary>Why a screenshot cannot be saved at the path (its folder cannot be made), or null.</summary>
    public static string? ScreenshotProblem(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return $"--screenshot: {full} is a folder; give the name of a .png file.";
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"--screenshot: the folder for {path} cannot be made ({Said(e)}).";
        }
    }

    /// <summary>Why the gallery cannot be saved in the folder (it is a file, or cannot be made), or null.</summary>
    public static string? GalleryProblem(string dir)
    {
        try
        {
            string full = Path.GetFullPath(dir);
            if (File.Exists(full)) return $"--gallery: {full} is a file; give the name of a folder.";
            Directory.CreateDirectory(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"--gallery: the folder {dir} cannot be made ({Said(e)}).";
        }
    }

    /// <summary>
    /// Runs that only test or show the game (the bench, window autoplay of duels or climbs, the start-up probe,
    /// headless frames) keep their saves in a
    /// folder of their own that is removed afterwards, unless --data-dir names one: the player's progress is never touched.
    /// </summary>
    public static bool KeepsAwayFromThePlayer(RunMode mode, DesktopOptions o) =>
        mode == RunMode.Bench
        || mode == RunMode.Window && (o.Autoplay != null || o.AutoplayClimb != null || o.Startup != null || o.Replay != null)
        || mode == RunMode.Headless && o.Autoplay == null && o.AutoplayClimb == null;

    private static string Said(Exception e) => e.Message.TrimEnd('.');

    public static string MakeTemporary() => Directory.CreateTempSubdirectory("bato-arena-run-").FullName;

    public static void RemoveTemporary(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
