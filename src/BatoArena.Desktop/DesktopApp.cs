using System.Numerics;
using BatoArena.Core;
using BatoArena.Desktop.Audio;
using BatoArena.Desktop.Render;
using BatoArena.Platform;
using Raylib_cs;

namespace BatoArena.Desktop;

/// <summary>The game in a native window: the clock, input, drawing and sound around the same game the tests drive.</summary>
public sealed class DesktopApp : IDisposable
{
    private readonly DesktopOptions options;
    private readonly Renderer renderer = new();
    private RaylibAudioOutput? audio;
    private HeadlessGame game = null!;
    private bool minimised;

    // A stalled frame never moves the game on by more than this.
    public const float MaxFrameSeconds = 0.1f;

    public DesktopApp(DesktopOptions options) => this.options = options;

    public HeadlessGame Game => game;

    /// <summary>Game time moves by 1/60 s a frame whatever the clock says (autoplay, replays).</summary>
    public bool FixedStep { get; set; }

    public void Open(bool unthrottled = false)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (!unthrottled) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, "Bato Arena");
        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(unthrottled ? 0 : 60);
        Art.UiArt.Prepare();

        var lines = new List<string>();
        string dataDir = options.DataDir ?? DataPaths.Default();
        audio = RaylibAudioOutput.TryOpen(lines.Add, Path.Combine(dataDir, RaylibAudioOutput.CacheFolderName));
        game = DesktopGame.Start(options, audio ?? (AudioOutput)new SilentAudioOutput());
        foreach (var l in lines) game.Log.Write(l);
        audio?.Follow(game.Context.Settings);
        renderer.LoadFont(options.Font, game.Log.Write);
        renderer.Uncached = options.DrawDirect;
        game.Log.Write("Font: " + renderer.Text.FontDescription);
    }

    private View CurrentView() => View.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), game.Host.CameraHalfWidth);

    /// <summary>Runs until the window closes or the frame budget is spent; returns the exit code.</summary>
    public int Run(Action? perFrame = null, Func<bool>? finished = null)
    {
        long frame = 0;
        while (true)
        {
            if (Raylib.WindowShouldClose()) { LeaveGame(); break; }
            bool last = options.Frames is int n && frame + 1 >= n || (finished?.Invoke() ?? false);

            TrackMinimise();
            var v = CurrentView();
            HandleInput(v);
            if (frame >= 1 && frame - 1 < options.Presses.Count) PressByName(options.Presses[(int)frame - 1]);
            perFrame?.Invoke();
            // Autoplay steps by whole frames of 1/60 s, so the same seed replays the same duels.
            float dt = FixedStep ? 1f / 60 : MathF.Min(Raylib.GetFrameTime(), MaxFrameSeconds);
            if (frame == 0) dt = 0;
            if (!minimised) game.Host.Update(dt * options.Speed);

            Raylib.BeginDrawing();
            renderer.Draw(game.Host, v);
            if (last && options.Screenshot != null) SaveScreenshot(options.Screenshot);
            Raylib.EndDrawing();
            audio?.Update();
            game.Log.Flush();
            frame++;
            if (last) break;
        }
        if (options.DumpScene) DumpScene();
        return 0;
    }

    private void DumpScene()
    {
        void Walk(SceneNode n, string indent)
        {
            if (!n.Active) return;
            if (n.Art != null || n.Text is { text.Length: > 0 })
            {
                var p = n.Position;
                Console.WriteLine($"{indent}{n.Name} [{n.Space}] at ({p.X:0.##}, {p.Y:0.##}) scale ({n.LossyScale.X:0.##}, {n.LossyScale.Y:0.##}) art={n.Art ?? "-"} text=\"{n.Text?.text}\"");
            }
            foreach (var c in n.Children) Walk(c, indent + "  ");
        }
        Walk(game.Host.CanvasBackRoot, "");
        Walk(game.Host.WorldRoot, "");
        Walk(game.Host.CanvasRoot, "");
    }

    private void PressByName(string name)
    {
        var node = game.Host.FindNode(name);
        if (node == null || !game.Host.IsPressable(node)) game.Log.Write($"--press {name}: no such control can be pressed now.");
        else game.Host.QueuePress(node);
    }

    /// <summary>Closing the window during a duel counts as leaving it: the game hears a pause first.</summary>
    private void LeaveGame()
    {
        // A minimised window has told the game already; closing it then must not count the leave twice.
        if (game.Component<StartGame>().IsOnGame && !minimised)
        {
            game.Host.NotifyPause(true);
            game.Host.Update(0);
        }
    }

    private void TrackMinimise()
    {
        bool now = Raylib.IsWindowMinimized();
        if (now == minimised) return;
        minimised = now;
        game.Host.NotifyPause(now);
    }

    private void HandleInput(View v)
    {
        var mouse = Raylib.GetMousePosition();
        var canvas = v.ScreenToCanvas(mouse);
        var hit = game.Host.HitTest(canvas);
        renderer.Hovered = hit?.Control != null ? hit : null;
        renderer.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) game.Host.QueuePointer(canvas);

        if (Raylib.IsKeyPressed(KeyboardKey.Left)) game.Host.QueueKey("Left");
        if (Raylib.IsKeyPressed(KeyboardKey.Right)) game.Host.QueueKey("Right");
        if (Raylib.IsKeyPressed(KeyboardKey.One) || Raylib.IsKeyPressed(KeyboardKey.Kp1)) game.Host.QueueKey("1");
        if (Raylib.IsKeyPressed(KeyboardKey.Two) || Raylib.IsKeyPressed(KeyboardKey.Kp2)) game.Host.QueueKey("2");
        if (Raylib.IsKeyPressed(KeyboardKey.Three) || Raylib.IsKeyPressed(KeyboardKey.Kp3)) game.Host.QueueKey("3");
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace)) game.Host.QueueKey("Backspace");
        if (Raylib.IsKeyPressed(KeyboardKey.Space)) game.Host.QueueKey("Space");
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) game.Host.QueueKey("Enter");
    }

    /// <summary>Saves the frame drawn so far (called before the frame is presented).</summary>
    private void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        game.Log.Write(ok ? $"Screenshot saved to {full}" : $"Could not save the screenshot to {full}");
    }

    public void Dispose()
    {
        renderer.Dispose();
        Art.UiArt.Release();
        if (game != null) game.Log.Flush();
        // The window goes first, so the player sees the game close at once; the process ends right after.
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        if (audio != null) audio.LeaveDeviceToExit = true;
        audio?.Dispose();
        game?.Dispose();
    }
}
