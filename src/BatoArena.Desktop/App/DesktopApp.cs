using System.Numerics;
using BatoArena.Core;
using BatoArena.Desktop.Audio;
using BatoArena.Desktop.Render;
using BatoArena.Desktop.Tools;
using BatoArena.Platform;
using Raylib_cs;

namespace BatoArena.Desktop;

/// <summary>The game in a native window: the clock, input, drawing and sound around the same game the tests drive.</summary>
public sealed class DesktopApp : IDisposable
{
    private readonly DesktopOptions options;
    private readonly Renderer renderer = new();
    // The cards, emblems and coin baked once the window is open, in its graphics context.
    private Art.UiArt.Atlas? cards;
    private readonly TextEntry textEntry = new();
    private readonly FrameTimes frameTimes = new();
    private RaylibAudioOutput? audio;
    private HeadlessGame game = null!;
    private bool minimised;
    private float speed = 1f;
    private bool fullscreen;

    // A stalled frame never moves the game on by more than this.
    public const float MaxFrameSeconds = 0.1f;

    private readonly TesterScript script;

    public DesktopApp(DesktopOptions options)
    {
        this.options = options;
        FixedStep = options.FixedStep;
        script = new TesterScript(options.Presses);
    }

    public HeadlessGame Game => game;
    /// <summary>The cards, emblems and coin baked for this window (null before it opens, or without one).</summary>
    public Art.UiArt.Atlas? Cards => cards;

    /// <summary>Where the session's memory goes now (see <see cref="MemoryFigures"/>).</summary>
    public string MemoryLine() => MemoryFigures.Line(renderer);

    /// <summary>A recording to play back instead of the player's input (--replay).</summary>
    public SessionRecording? Replay { get; init; }
    private SessionReplayer? replayer;

    /// <summary>Called once the first frame is on the screen (the start-up figures time it).</summary>
    public Action? FirstFramePresented { get; set; }

    /// <summary>Game time moves by 1/60 s a frame whatever the clock says (autoplay, replays).</summary>
    public bool FixedStep { get; set; }

    public void Open(bool unthrottled = false)
    {
        NativeHeap.KeepLargeBlocksApart();
        // The window library's own chatter stays out of the console unless asked for.
        Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.None);
        var lines = new List<string>();
        string dataDir = options.DataDir ?? DataPaths.Default();
        audio = options.NoSound ? null : RaylibAudioOutput.TryOpen(lines.Add, Path.Combine(dataDir, RaylibAudioOutput.CacheFolderName), verbose: options.Verbose);
        if (!options.Verbose) Raylib.SetTraceLogLevel(TraceLogLevel.None);
        if (options.NoSound) lines.Add("Sound is off (--no-sound): the game runs silent.");
        // The game itself (its save, its leaderboard, its scene) needs no window: it starts on a thread of its
        // own while the window opens, and what it asks of the sound meanwhile is done once it is handed over.
        var output = audio ?? (AudioOutput)new SilentAudioOutput();
        var starting = Task.Factory.StartNew(() =>
        {
            if (Replay is { } recording)
            {
                replayer = DesktopGame.StartReplay(options, recording, output);
                return replayer.Game;
            }
            return DesktopGame.Start(options, output, recorder: options.RecordTo is { } to ? SessionRecorder.ToFile(to) : null);
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

        // The frames are paced here rather than by the swap, so that input can be read between frames.
        var flags = ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        paced = !unthrottled;
        Raylib.InitWindow(options.Width, options.Height, "Bato Arena");
        if (!Raylib.IsWindowReady())
        {
            // The game lets go of its data folder when this is disposed.
            try { game = starting.GetAwaiter().GetResult(); }
            catch (Exception e) when (e is not OutOfMemoryException) { }
            throw new WindowUnavailableException("The window could not be opened (the display refused it); run the game under xvfb-run, or with --headless.");
        }
        Raylib.SetWindowMinSize(270, 480);
        Art.GameIcon.SetWindowIcon();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        cards = Art.UiArt.Bake();
        renderer.Cards = cards;

        game = starting.GetAwaiter().GetResult();
        audio?.TakeOver();
        textEntry.Collect(game.Host.CanvasRoot);
        textEntry.Script = options.Type;
        foreach (var l in lines) game.Log.Write(l);
        var settings = game.Context.Settings;
        audio?.Follow(settings);
        speed = StartSpeed(options, settings);
        ApplyFullscreen(settings.Fullscreen);
        settings.Changed += s =>
        {
            speed = s.Speed;
            ApplyFullscreen(s.Fullscreen);
        };
        renderer.LoadFont(options.Font, game.Log.Write);
        renderer.Uncached = options.DrawDirect;
        game.Log.Write("Font: " + renderer.Text.FontDescription);
    }

    /// <summary>Game time's pace at start: --speed for this run when given, else the fast-play setting.</summary>
    public static float StartSpeed(DesktopOptions options, GameSettings settings) => options.SpeedGiven ? options.Speed : settings.Speed;

    /// <summary>Fullscreen fills the monitor with a borderless window; off, the window is as it was.</summary>
    private void ApplyFullscreen(bool on)
    {
        if (on == fullscreen) return;
        Raylib.ToggleBorderlessWindowed();
        fullscreen = on;
        game.Log.Write(on ? "Fullscreen on." : "Fullscreen off.");
    }

    private View CurrentView() => View.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), game.Host.Camera);

    /// <summary>Runs until the window closes or the frame budget is spent; returns the exit code.</summary>
    public int Run(Action? perFrame = null, Func<bool>? finished = null)
    {
        long frame = 0;
        while (true)
        {
            if (Raylib.WindowShouldClose()) { if (replayer == null) LeaveGame(); break; }
            bool last = options.Frames is int n && frame + 1 >= n || (finished?.Invoke() ?? false);

            if (frame > 0) frameTimes.Begin();
            var v = CurrentView();
            if (replayer != null)
            {
                // A replay plays the recorded frames, each with its own step, whatever the clock or the player does.
                events.Clear();
                if (!replayer.Done) game.Host.Update(replayer.Frame(apply: false));
                renderer.Focused = game.Context.Hints.PadLast ? game.Host.Focus.Focused : null;
                last |= replayer.Done;
            }
            else
            {
                TrackMinimise();
                HandleInput(v);
                script.BeforeFrame(game.Host, frame, game.Log, v);
                perFrame?.Invoke();
                // Autoplay steps by whole frames of 1/60 s, so the same seed replays the same duels.
                float dt = FixedStep ? 1f / 60 : MathF.Min(Raylib.GetFrameTime(), MaxFrameSeconds);
                if (frame == 0) dt = 0;
                if (!minimised) game.Host.Update(dt * speed);
            }

            Raylib.BeginDrawing();
            renderer.Draw(game.Host, v);
            if (last && options.Screenshot != null) SaveScreenshot(options.Screenshot);
            Raylib.EndDrawing();
            if (frame == 0) FirstFramePresented?.Invoke();
            Harvest();
            if (frame > 0) frameTimes.End();
            if (paced) WaitForNextFrame();
            audio?.Update();
            game.Log.Flush();
            frame++;
            if (last) break;
        }
        if (options.DumpScene) TesterScript.DumpScene(game.Host, Console.Out);
        game.Log.Write(frameTimes.Summary());
        return script.ExitCode;
    }

    /// <summary>Closing the window during a duel counts as leaving it: the game hears a pause first.</summary>
    private void LeaveGame()
    {
        // A minimised window has told the game already; closing it then must not count the leave twice.
        if (game.Duel.OnScreen && !minimised)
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

    private readonly PointerClicks clicks = new();
    private readonly PadReader pad = new();
    private readonly List<InputEvent> events = new(64);
    private bool paced;
    private double nextFrameAt;
    public const double FrameSeconds = 1.0 / 60;

    /// <summary>
    /// Takes what the window reported since it was last asked: button edges and keys, in order. Called after
    /// every poll of the window, so that a click shorter than a frame still has its press and its release.
    /// </summary>
    private void Harvest()
    {
        var at = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) events.Add(new InputEvent(InputEventKind.PointerDown, at, 0));
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) events.Add(new InputEvent(InputEventKind.PointerUp, at, 0));
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0) events.Add(new InputEvent(InputEventKind.Key, at, key));
        // Backspace held down in a text field repeats.
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) events.Add(new InputEvent(InputEventKind.Key, at, (int)KeyboardKey.Backspace));
        pad.Harvest(events, at);
        textEntry.Harvest();
    }

    /// <summary>Waits out the rest of the frame, asking the window for input every millisecond or so.</summary>
    private void WaitForNextFrame()
    {
        double now = Raylib.GetTime();
        nextFrameAt = now - nextFrameAt > 0.25 || nextFrameAt == 0 ? now + FrameSeconds : nextFrameAt + FrameSeconds;
        while (Raylib.GetTime() < nextFrameAt - 0.0012)
        {
            Thread.Sleep(1);
            Raylib.PollInputEvents();
            Harvest();
        }
        while (Raylib.GetTime() < nextFrameAt) Thread.SpinWait(20);
    }

    private void HandleInput(View v)
    {
        if (events.Count == 0) Harvest();
        // A shown text field takes the keyboard; the game's keys wait until it is gone (Escape still closes).
        var field = textEntry.Focused;
        var hints = game.Context.Hints;
        renderer.FocusedInput = field;
        textEntry.TypePending(game.Host, field);
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.Pad:
                    PadInput.Press(game.Host, (PadButton)e.Key);
                    break;
                case InputEventKind.PointerDown:
                    {
                        hints.PadLast = false;
                        var canvas = v.ScreenToCanvas(e.Position);
                        var down = game.Host.HitTest(canvas);
                        clicks.Down(down);
                        // Where no control or cover is, the press is a tap of the world (the climb's jumps), at once.
                        if (down == null) game.Host.QueueTap(canvas);
                        break;
                    }
                case InputEventKind.PointerUp:
                    if (clicks.Up(game.Host.HitTest(v.ScreenToCanvas(e.Position))) is { } control) game.Host.QueuePress(control);
                    break;
                case InputEventKind.Key:
                    hints.PadLast = false;
                    if (field == null || !textEntry.Key(game.Host, field, (KeyboardKey)e.Key)) Key((KeyboardKey)e.Key);
                    break;
            }
        }
        events.Clear();

        // The pad's focus shows while the pad is in use.
        renderer.Focused = hints.PadLast ? game.Host.Focus.Current() : null;
        var hit = game.Host.HitTest(v.ScreenToCanvas(Raylib.GetMousePosition()));
        renderer.Hovered = hit?.Control != null ? hit : null;
        // A control shows pressed while the button is held on it and the pointer is still over it.
        renderer.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left) && clicks.Pressed != null && ReferenceEquals(clicks.Pressed, renderer.Hovered);
    }

    private void Key(KeyboardKey key)
    {
        switch (key)
        {
            case KeyboardKey.Left: game.Host.QueueKey("Left"); break;
            case KeyboardKey.Right: game.Host.QueueKey("Right"); break;
            case KeyboardKey.One or KeyboardKey.Kp1: game.Host.QueueKey("1"); break;
            case KeyboardKey.Two or KeyboardKey.Kp2: game.Host.QueueKey("2"); break;
            case KeyboardKey.Three or KeyboardKey.Kp3: game.Host.QueueKey("3"); break;
            case KeyboardKey.Backspace: game.Host.QueueKey("Backspace"); break;
            case KeyboardKey.Space: game.Host.QueueKey("Space"); break;
            case KeyboardKey.Enter or KeyboardKey.KpEnter: game.Host.QueueKey("Enter"); break;
            case KeyboardKey.Escape: game.Host.QueueKey("Escape"); break;
            case KeyboardKey.F11: game.Host.CallOperation(nameof(BatoArena.Menus.SettingsPanel.toggleFullscreen)); break;
        }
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
        // Textures live in the window's graphics context: without a window there is nothing to release.
        if (Raylib.IsWindowReady())
        {
            renderer.Dispose();
            cards?.Dispose();
        }
        if (game != null) game.Log.Flush();
        // The window goes first, so the player sees the game close at once; the process ends right after.
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        if (audio != null) audio.LeaveDeviceToExit = true;
        audio?.Dispose();
        game?.Dispose();
    }
}
