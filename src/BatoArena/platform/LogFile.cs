using System.Text;

namespace BatoArena.Platform;

/// <summary>
/// The log's file: every line is written through to the file as it comes, so a killed game loses at most the
/// line being written. A half line left by such a kill is ended before anything more is appended. Past a size
/// the file is rotated (bato-arena.log.1 is the newest old one). A file that cannot be written is turned off
/// with one line on the console, and the game goes on.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const long DefaultMaxBytes = 5L * 1024 * 1024;
    public const int DefaultOldFiles = 3;

    private readonly TextWriter complaints;
    private readonly System.Diagnostics.Stopwatch sinceOff = new();
    private FileStream? stream;
    private byte[] buffer = new byte[256];
    private long length;

    public LogFile(string path, long maxBytes = DefaultMaxBytes, int oldFiles = DefaultOldFiles, TextWriter? complaints = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        OldFiles = oldFiles;
        this.complaints = complaints ?? Console.Error;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            OpenForAppend();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TurnOff(e);
        }
    }

    public string Path { get; }
    public long MaxBytes { get; }
    public int OldFiles { get; }
    /// <summary>False once the file could not be written and was turned off.</summary>
    public bool IsOn => stream != null;
    /// <summary>Why the file was turned off, or null.</summary>
    public string? OffReason { get; private set; }

    /// <summary>While the file is off, a line written this long (seconds) after the last try opens it again (a disk that had filled up has room again).</summary>
    public double RetrySeconds { get; set; } = 10;

    private void OpenForAppend()
    {
        stream = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
        length = stream.Length;
        if (length > 0)
        {
            stream.Seek(-1, SeekOrigin.End);
            bool whole = stream.ReadByte() == '\n';
            stream.Seek(0, SeekOrigin.End);
            // A run killed in the middle of a line: end it, so the next line starts on its own.
            if (!whole) { stream.WriteByte((byte)'\n'); length++; }
        }
    }

    public void Write(string line) => Write(line.AsSpan());

    public void Write(ReadOnlySpan<char> line)
    {
        if (stream == null && !TryAgain()) return;
        try
        {
            Put(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TurnOff(e);
        }
    }

    private void Put(ReadOnlySpan<char> line)
    {
        int size = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (buffer.Length < size) buffer = new byte[Math.Max(size, buffer.Length * 2)];
        int n = Encoding.UTF8.GetBytes(line, buffer);
        buffer[n++] = (byte)'\n';
        if (length > 0 && length + n > MaxBytes) Rotate();
        stream!.Write(buffer, 0, n);
        length += n;
    }

    private void Rotate()
    {
        stream!.Dispose();
        stream = null;
        string Old(int i) => Path + "." + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (File.Exists(Old(OldFiles))) File.Delete(Old(OldFiles));
        for (int i = OldFiles - 1; i >= 1; i--)
            if (File.Exists(Old(i))) File.Move(Old(i), Old(i + 1));
        if (OldFiles > 0) File.Move(Path, Old(1));
        else File.Delete(Path);
        OpenForAppend();
    }

    private void TurnOff(Exception e)
    {
        try { stream?.Dispose(); } catch (IOException) { }
        stream = null;
        sinceOff.Restart();
        // Said once: the tries that follow fail quietly until one works.
        if (OffReason != null) return;
        OffReason = e.Message;
        complaints.WriteLine($"The log file {Path} cannot be written ({e.Message}); the game goes on without it and tries again now and then.");
    }

    /// <summary>Opens the file again, when it is time to try; says so in the file and on the console when it works.</summary>
    private bool TryAgain()
    {
        if (OffReason == null || sinceOff.Elapsed.TotalSeconds < RetrySeconds) return false;
        sinceOff.Restart();
        try
        {
            OpenForAppend();
            Put($"The log file could not be written for a while ({OffReason}); the lines of that time are not in it.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { stream?.Dispose(); } catch (IOException) { }
            stream = null;
            return false;
        }
        OffReason = null;
        complaints.WriteLine($"The log file {Path} can be written again.");
        return true;
    }

    public void Dispose()
    {
        try { stream?.Dispose(); } catch (IOException) { }
        stream = null;
    }
}
