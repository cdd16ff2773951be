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

/// <summary>Skipped like the window tests, and where Wine is not installed to run the Windows build (on CI it runs and fails instead).</summary>
public sealed class WineFactAttribute : FactAttribute
{
    public WineFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("CI") == "true") return;
        if (WindowRun.XvfbRun == null)
            Skip = WindowRun.NoXvfb;
        else if (WindowRun.Find("wine") == null)
            Skip = "Wine is not installed, so the Windows release cannot be run here (apt-get install wine wine64).";
    }
}

[Collection("window")]
public class ReleaseBuildTests
{
    internal static string RepositoryRoot()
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

    /// <summary>Builds one system's release folder from a clean copy of the sources, as tools/release.sh makes it for players.</summary>
    private static string Build(string work, string rid)
    {
        string sources = CopySources(RepositoryRoot(), Directory.CreateDirectory(Path.Combine(work, "sources")).FullName);
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(sources, "tools", "release.sh"), Path.Combine(work, "dist"), rid }) psi.ArgumentList.Add(a);
        // The SDK leaves empty folders of its own in the temporary folder at every build: here they go with the rest.
        psi.Environment["TMPDIR"] = Directory.CreateDirectory(Path.Combine(work, "tmp")).FullName;
        using (var build = Process.Start(psi)!)
        {
            var output = build.StandardOutput.ReadToEndAsync();
            var error = build.StandardError.ReadToEndAsync();
            // A clean restore and a native compile: minutes on a quiet machine, several times that beside other
            // builds. The bound only catches a build that hangs.
            if (!build.WaitForExit(TimeSpan.FromMinutes(20)))
            {
                build.Kill(entireProcessTree: true);
                build.WaitForExit();
                Assert.Fail("the release build did not end within twenty minutes; it said:\n" + output.Result + error.Result);
            }
            Assert.True(build.ExitCode == 0, output.Result + error.Result);
        }
        return Path.Combine(work, "dist", "bato-arena-" + rid);
    }

    private static void BuildAndRun(string work)
    {
        string game = Build(work, "linux-x64");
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

    [WineFact]
    public void The_windows_release_runs_under_wine_and_draws_the_menu_the_linux_build_draws()
    {
        using var work = new TempFolder("bato-release-win-");
        string game = Build(work.Path, "win-x64");
        foreach (var file in new[] { "BatoArena.Desktop.exe", "raylib.dll", "Assets/Fonts/DejaVuSans-Bold.ttf", "Assets/Icon/bato-arena.png" })
            Assert.True(File.Exists(Path.Combine(game, file)), file + " is missing from the release");

        // A Wine installation of its own, made at the first start: no crash dialog to wait on, no browser engine to
        // offer, and no menu entries written into a home folder (the run gets one of its own anyway).
        string prefix = Path.Combine(work.Path, "wine");
        string home = Directory.CreateDirectory(Path.Combine(work.Path, "home")).FullName;
        string[] wine =
        {
            "env", "WINEPREFIX=" + prefix, "HOME=" + home, "WINEDEBUG=-all", "WINEDLLOVERRIDES=mshtml=;winedbg.exe=d;winemenubuilder.exe=d",
            WindowRun.Find("wine")!, Path.Combine(game, "BatoArena.Desktop.exe"),
        };
        // The same moment of the same menu in both builds: a fresh save, no network, no sound, 1/60 s a frame.
        string[] menu = { "--offline", "--no-sound", "--fixed-step", "--seed", "3", "--frames", "30" };
        WindowRun.Result run;
        try
        {
            run = WindowRun.RunProgram(TimeSpan.FromMinutes(3), wine, menu.Concat(new[] { "--data-dir", @"C:\bato", "--screenshot", @"C:\bato\menu.png" }).ToArray());
        }
        finally
        {
            // Wine's own server of that installation ends with it.
            using var stop = Process.Start(new ProcessStartInfo(WindowRun.Find("wineserver") ?? "wineserver", "-k") { UseShellExecute = false, Environment = { ["WINEPREFIX"] = prefix, ["HOME"] = home } });
            stop?.WaitForExit(30_000);
        }
        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        string data = Path.Combine(prefix, "drive_c", "bato");
        Assert.True(File.Exists(Path.Combine(data, "prefs.db")), "the Windows build kept no save in its data folder");
        Assert.Contains(@"Screenshot saved to C:\bato\menu.png", File.ReadAllText(Path.Combine(data, "bato-arena.log")));
        var windows = Png.Read(Path.Combine(data, "menu.png"));
        Assert.True(windows.DistinctColours() > 60, "the Windows build drew no menu");

        using var linuxData = new TempFolder("bato-release-linux-menu-");
        string linuxShot = Path.Combine(linuxData.Path, "menu.png");
        var linux = WindowRun.Run(TimeSpan.FromMinutes(2), menu.Concat(new[] { "--data-dir", linuxData.Path, "--screenshot", linuxShot }).ToArray());
        Assert.True(linux.ExitCode == 0, linux.Output + linux.Error);
        // Both draw through the same OpenGL (Mesa's, under Wine too) with the same shaders and art, but their window
        // libraries are two builds of one source by two compilers: the glyphs' and the mipmaps' rounding may differ
        // at the edges of letters. A picture out of place, missing or in another font changes far more than 1% of it.
        var (share, mean) = Png.Difference(Png.Read(linuxShot), windows, threshold: 24);
        Assert.True(share <= 0.01 && mean <= 2, $"the Windows build's menu differs from the Linux build's on {share:P2} of its pixels (mean {mean:F2} levels)");
    }
}
