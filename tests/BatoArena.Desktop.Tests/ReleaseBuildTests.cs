using System.Diagnostics;

namespace BatoArena.Desktop.Tests;

/// <summary>
/// Skipped like the window tests, and where no clang is installed to compile the Linux build to native code
/// (on CI it runs and fails instead).
/// </summary>
public sealed class ReleaseFactAttribute : FactAttribute
{
    public ReleaseFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("CI") == "true") return;
        if (WindowRun.XvfbRun == null)
            Skip = WindowRun.NoXvfb;
        else if (WindowRun.Find("clang") == null && !VersionedClang())
            Skip = "clang is not installed, so the Linux release cannot be compiled to native code here (apt-get install clang zlib1g-dev).";
    }

    // A clang-N alone, as tools/release.sh takes it.
    private static bool VersionedClang() => Directory.Exists("/usr/bin")
        && Directory.EnumerateFiles("/usr/bin", "clang-*").Any(f => int.TryParse(Path.GetFileName(f)["clang-".Length..], out _));
}

[Collection("window")]
public class ReleaseBuildTests
{
    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "tools", "release.sh"))) return d.FullName;
        throw new InvalidOperationException("the repository (tools/release.sh) was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The sources a release is made from, without anything built, in a folder of their own.</summary>
    private static string CopySources(string root, string into)
    {
        foreach (var item in new[] { "src", "tools", "packaging", "Directory.Build.props", "Directory.Packages.props" })
        {
            string from = Path.Combine(root, item);
            if (File.Exists(from)) File.Copy(from, Path.Combine(into, item));
            else Copy(new DirectoryInfo(from), Path.Combine(into, item));
        }
        return into;
    }

    private static void Copy(DirectoryInfo from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in from.GetFiles()) f.CopyTo(Path.Combine(to, f.Name));
        foreach (var d in from.GetDirectories())
            if (d.Name is not ("bin" or "obj")) Copy(d, Path.Combine(to, d.Name));
    }

    [ReleaseFact]
    public void The_linux_release_runs_on_its_own_and_carries_its_font_icon_and_desktop_entry()
    {
        // A release folder is some 280 MB: it does not stay behind in the temporary folder after every run.
        using var work = new TempFolder("bato-release-");
        BuildAndRun(work.Path);
    }

    private static void BuildAndRun(string work)
    {
        string sources = CopySources(RepositoryRoot(), Directory.CreateDirectory(Path.Combine(work, "sources")).FullName);
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(sources, "tools", "release.sh"), Path.Combine(work, "dist"), "linux-x64" }) psi.ArgumentList.Add(a);
        // The SDK leaves empty folders of its own in the temporary folder at every build: here they go with the rest.
        psi.Environment["TMPDIR"] = Directory.CreateDirectory(Path.Combine(work, "tmp")).FullName;
        using (var build = Process.Start(psi)!)
        {
            var output = build.StandardOutput.ReadToEndAsync();
            var error = build.StandardError.ReadToEndAsync();
            if (!build.WaitForExit(TimeSpan.FromMinutes(6)))
            {
                build.Kill(entireProcessTree: true);
                build.WaitForExit();
                Assert.Fail("the release build took too long");
            }
            Assert.True(build.ExitCode == 0, output.Result + error.Result);
        }

        string game = Path.Combine(work, "dist", "bato-arena-linux-x64");
        foreach (var file in new[] { "BatoArena.Desktop", "libraylib.so", "bato-arena.desktop", "install-desktop-entry.sh",
                     "Assets/Fonts/DejaVuSans-Bold.ttf", "Assets/Fonts/DejaVuSans-Bold.LICENSE.txt", "Assets/Icon/bato-arena.png" })
            Assert.True(File.Exists(Path.Combine(game, file)), file + " is missing from the release");
        Assert.True(File.Exists(Path.Combine(work, "dist", "bato-arena-linux-x64.tar.gz")));
        // Compiled to native code: one executable, no assemblies for a runtime to load.
        Assert.Empty(Directory.GetFiles(game, "*.dll"));
        Assert.Contains("Exec=", File.ReadAllText(Path.Combine(game, "bato-arena.desktop")));

        // The build's own executable, with no .NET to lean on.
        string data = Directory.CreateDirectory(Path.Combine(work, "data")).FullName;
        string shot = Path.Combine(work, "menu.png");
        var run = WindowRun.RunProgram(TimeSpan.FromMinutes(2), new[] { "env", "DOTNET_ROOT=/nonexistent", Path.Combine(game, "BatoArena.Desktop") },
            "--data-dir", data, "--frames", "8", "--screenshot", shot, "--verbose");
        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        Assert.Contains(Path.Combine(game, "Assets", "Fonts", "DejaVuSans-Bold.ttf"), run.Output);
        Assert.True(Png.Read(shot).DistinctColours() > 60, "the release drew no menu");
    }
}
