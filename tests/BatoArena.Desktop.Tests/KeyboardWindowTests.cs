/*
 * Types a player's name into the real game window and checks that it reaches the leaderboard
 * database. The game and a Python script run side by side under xvfb-run; the script watches the
 * game's log for the sign-in, then sends key presses through the X server. Once the game has
 * exited, the test opens the embedded database in the data folder and signs in with the saved
 * device identity to read the name back.
 */
using System.Diagnostics;
using BatoArena.Desktop.Online;
using BatoArena.Leaderboard;
using BatoArena.Platform;

namespace BatoArena.Desktop.Tests;

/// <summary>Real key presses into the window, sent through the X server's test extension by a small Python script.</summary>
public sealed class KeyboardFactAttribute : FactAttribute
{
    /// <summary>
    /// Worked out once for the test run. The library is looked for at one fixed path, that of
    /// 64-bit x86 Debian-style systems; elsewhere the test counts as not ready.
    /// </summary>
    public static readonly bool Ready = WindowRun.XvfbRun != null && Find("python3") && File.Exists("/usr/lib/x86_64-linux-gnu/libXtst.so.6");

    public KeyboardFactAttribute()
    {
        // Where CI is "true" the test is not skipped even if a tool is missing, so an incomplete
        // build machine shows up as a failure and not as a quiet skip.
        if (!Ready && Environment.GetEnvironmentVariable("CI") != "true")
            Skip = "typing into the window needs xvfb-run, python3 and libXtst (apt-get install xvfb python3 libxtst6).";
    }

    private static bool Find(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, tool)));
}

[Collection("window")]
public class KeyboardWindowTests
{
    // Waits until the game's log says the sign-in answered, then presses keys: '<' is Backspace, '>' is Enter.
    private const string Typist = """
        import ctypes, sys, time
        log, text = sys.argv[1], sys.argv[2]
        deadline = time.time() + 60
        while time.time() < deadline:
            try:
                if "Successful login/account create!" in open(log).read(): break
            except OSError: pass
            time.sleep(0.05)
        time.sleep(0.5)
        x11 = ctypes.CDLL("libX11.so.6"); xt = ctypes.CDLL("libXtst.so.6")
        x11.XOpenDisplay.restype = ctypes.c_void_p
        x11.XStringToKeysym.restype = ctypes.c_ulong
        x11.XKeysymToKeycode.argtypes = [ctypes.c_void_p, ctypes.c_ulong]
        xt.XTestFakeKeyEvent.argtypes = [ctypes.c_void_p, ctypes.c_uint, ctypes.c_int, ctypes.c_ulong]
        x11.XFlush.argtypes = [ctypes.c_void_p]
        d = x11.XOpenDisplay(None)
        def code(name): return x11.XKeysymToKeycode(d, x11.XStringToKeysym(name.encode()))
        def tap(name, shift=False):
            if shift: xt.XTestFakeKeyEvent(d, code("Shift_L"), 1, 0)
            xt.XTestFakeKeyEvent(d, code(name), 1, 0); x11.XFlush(d); time.sleep(0.04)
            xt.XTestFakeKeyEvent(d, code(name), 0, 0)
            if shift: xt.XTestFakeKeyEvent(d, code("Shift_L"), 0, 0)
            x11.XFlush(d); time.sleep(0.04)
        for ch in text:
            if ch == "<": tap("BackSpace")
            elif ch == ">": tap("Return")
            elif ch == " ": tap("space")
            else: tap(ch.lower(), ch.isupper())
        """;

    [KeyboardFact]
    public void A_new_player_types_a_name_with_a_mistake_taken_back_and_Enter_saves_it()
    {
        using var data = new TempFolder("bato-keys-");
        string dir = data.Path;
        string script = Path.Combine(dir, "typist.py");
        File.WriteAllText(script, Typist);
        string shot = Path.Combine(dir, "named.png");
        // The script polls this path, so it must be the file the game logs to under its data
        // folder. After 60 seconds without the sign-in line the script types anyway, and the
        // checks below decide.
        string log = Path.Combine(dir, GameOptions.LogFileName);
        // The typist and the game share one virtual display; the game runs long enough for the typing to land.
        string command = $"python3 '{script}' '{log}' 'Bato Fanx<<z>' & exec dotnet '{WindowRun.DesktopDll}' --data-dir '{dir}' --frames 900 --screenshot '{shot}'";
        var psi = new ProcessStartInfo(WindowRun.XvfbRun!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The whole command is one argument to bash, so both programs inherit the display that
        // xvfb-run sets up; -a picks a free display number. Because of exec the game takes the
        // place of bash, and the exit code checked below is the game's, not the script's.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "bash", "-c", command }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Reading of both streams starts before the wait; otherwise a full pipe could block the
        // game and look like a hang.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(WindowRun.HangBound))
        {
            // The process started here is only xvfb-run; the game and the X server are its
            // descendants and have to be killed with it.
            p.Kill(entireProcessTree: true);
            Assert.Fail("The game did not exit in time:\n" + output.Result);
        }
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, output.Result + error.Result);
        Assert.Contains("Updated display name!", output.Result);

        // The name went into the embedded leaderboard under this device's account.
        using var board = LeaderboardServiceCore.OpenSqlite(Path.Combine(dir, LeaderboardChoice.EmbeddedFileName));
        // createAccount is false because the account has to be there already, made by the game; a
        // new one would prove nothing about the typing.
        var signedIn = board.SignInWithCustomIdAsync(File.ReadAllText(Path.Combine(dir, FileDeviceIdentity.FileName)).Trim(), createAccount: false).Result;
        // The keys were "Bato Fanx<<z>": two Backspaces take "x" and "n" off "Bato Fanx", leaving
        // "Bato Fa", then "z" completes the name and Enter submits it. The capitals also show that
        // Shift was held and released correctly.
        Assert.Equal("Bato Faz", signedIn.Profile.DisplayName);
    }
}
