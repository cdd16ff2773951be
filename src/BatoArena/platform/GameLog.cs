namespace BatoArena.Platform;

/// <summary>The game's log: every line goes to standard output and to a file beside the saves; tests read the lines.</summary>
public sealed class GameLog : IDisposable
{
    // Room for a session's first lines, so that early lines do not keep regrowing the list.
    private readonly List<string> lines = new(1024);
    private readonly LogFile? file;
    private readonly TextWriter? console;
    private int dropped;

    private readonly Func<string, bool>? forConsole;

    /// <param name="forConsole">Which lines also go to standard output (null: all of them); the file gets every line.</param>
    public GameLog(string? filePath, bool toConsole, int keep = 200_000, Func<string, bool>? forConsole = null)
    {
        Keep = keep;
        this.forConsole = forConsole;
        if (filePath != null)
        {
            file = new LogFile(filePath);
            FilePath = file.Path;
        }
        if (toConsole) console = Console.Out;
    }

    public string? FilePath { get; }
    /// <summary>The log's file, when it has one.</summary>
    public LogFile? File => file;
    public int Keep { get; }
    /// <summary>The lines kept in memory (the oldest are dropped past <see cref="Keep"/>).</summary>
    public IReadOnlyList<string> Lines => lines;
    public int Count => lines.Count + dropped;

    public event Action<string>? LineWritten;

    public void Write(string line)
    {
        if (lines.Count >= Keep)
        {
            int cut = Keep / 2;
            lines.RemoveRange(0, cut);
            dropped += cut;
        }
        lines.Add(line);
        file?.Write(line);
        if (console != null && (forConsole?.Invoke(line) ?? true)) console.WriteLine(line);
        LineWritten?.Invoke(line);
    }

    /// <summary>A line for the file only (what was saved, the details of an error), not for the player's console.</summary>
    public void WriteToFile(string line) => file?.Write(line);

    /// <inheritdoc cref="WriteToFile(string)"/>
    public void WriteToFile(ReadOnlySpan<char> line) => file?.Write(line);

    public bool Contains(string text)
    {
        foreach (var l in lines) if (l.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Index of the first kept line equal to <paramref name="line"/>, from <paramref name="start"/>, or -1.</summary>
    public int IndexOf(string line, int start = 0)
    {
        for (int i = Math.Max(0, start); i < lines.Count; i++) if (lines[i] == line) return i;
        return -1;
    }

    public void Clear() { dropped += lines.Count; lines.Clear(); }

    /// <summary>The file is written line by line already; this flushes the console.</summary>
    public void Flush()
    {
        try { console?.Flush(); } catch (IOException) { }
    }

    public void Dispose()
    {
        Flush();
        file?.Dispose();
    }
}
