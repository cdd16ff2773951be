using System.Runtime.CompilerServices;

namespace BatoArena.Testing;

/// <summary>
/// A folder of one test's own under the system's temporary folder, removed with all it holds when disposed,
/// passed or failed. Dispose it only after the processes the test started have ended: a running game still
/// writes its data folder. A folder that cannot be removed even then fails the test, so a leak is seen.
/// </summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix) => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    public override string ToString() => Path;

    public void Dispose() => Remove(Path);

    /// <summary>Removes a folder and all in it; one that is already gone is fine.</summary>
    public static void Remove(string path)
    {
        // A process that has just been killed may still be letting go of its files for a moment.
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
                return;
            }
            catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && attempt < 5)
            {
                Thread.Sleep(100 * attempt);
            }
        }
    }
}

/// <summary>Folders a test makes one by one as it goes, all removed together at its end.</summary>
public sealed class TempFolders : IDisposable
{
    private readonly List<TempFolder> made = new();

    /// <summary>A new folder whose name starts with <paramref name="prefix"/>.</summary>
    public string New(string prefix)
    {
        var folder = new TempFolder(prefix);
        lock (made) made.Add(folder);
        return folder.Path;
    }

    public void Dispose()
    {
        lock (made)
        {
            foreach (var folder in made) folder.Dispose();
            made.Clear();
        }
    }
}

internal static class ChildProcesses
{
    /// <summary>
    /// Every .NET process the tests start (the game, the leaderboard server, the store probe) inherits this:
    /// without the runtime's diagnostics it makes no debugger pipes and diagnostics socket in the temporary
    /// folder, which a process the tests kill on purpose would leave behind (three files a killed process).
    /// The test host itself started before this and keeps its own.
    /// </summary>
#pragma warning disable CA2255 // set once for the test assembly, before any test starts a process
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void WithoutDiagnosticsFiles() => Environment.SetEnvironmentVariable("DOTNET_EnableDiagnostics", "0");
}
