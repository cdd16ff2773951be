namespace BatoArena.Platform;

/// <summary>
/// One game per data folder: an exclusive lock on a file in the folder, held while the game runs. The
/// operating system lets go of it when the process ends in any way, so a killed game blocks nothing.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "bato-arena.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>Takes the folder's lock, or throws <see cref="DataFolderInUseException"/> when another game holds it.</summary>
    public static DataFolderLock Acquire(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        FileStream stream;
        try
        {
            // FileShare.None is an exclusive lock that other processes see (flock on Linux and macOS).
            // Unbuffered, so that a full disk fails the write of the process id below and nothing is left to fail on closing.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            throw new DataFolderInUseException(dataDir);
        }
        try
        {
            // Who holds it, for a curious player; the lock itself is what counts.
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            stream.Write(pid);
            stream.Flush();
        }
        catch (IOException) { }
        return new DataFolderLock(stream);
    }

    // What .NET reports when another handle holds the lock: ERROR_SHARING_VIOLATION on Windows, the
    // would-block error of flock on Linux (11) and macOS (35).
    private static bool IsSharingViolation(IOException e) => (e.HResult & 0xFFFF) is 32 or 11 or 35;

    public void Dispose()
    {
        try { stream.Dispose(); } catch (IOException) { }
    }
}

/// <summary>Another copy of the game is running with the same data folder.</summary>
public sealed class DataFolderInUseException : Exception
{
    public DataFolderInUseException(string dataDir)
        : base($"Bato Arena is already running with the data folder {Path.GetFullPath(dataDir)}; close that copy first, or give this one another --data-dir.")
    {
        DataDir = dataDir;
    }

    public string DataDir { get; }
}
