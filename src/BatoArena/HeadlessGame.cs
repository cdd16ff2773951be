using BatoArena.Platform;

namespace BatoArena;

/// <summary>How a game is started: where its saves live, its seed and the services it talks to.</summary>
public sealed class GameOptions
{
    /// <summary>The data folder (saves, log, device id). Null keeps the saves in memory and writes no log file.</summary>
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    /// <summary>Echo every log line to standard output.</summary>
    public bool LogToConsole { get; init; }
    /// <summary>With <see cref="LogToConsole"/>: which lines go to standard output (null: every line).</summary>
    public Func<string, bool>? ConsoleFilter { get; init; }
    /// <summary>Whether the network is reachable, when no <see cref="Network"/> is given.</summary>
    public bool Online { get; init; } = true;
    public NetworkReachability? Network { get; init; }
    public Func<ReplyQueue, LeaderboardService>? Leaderboard { get; init; }
    public AudioOutput? Audio { get; init; }
    public AdService? Ads { get; init; }
    public UrlOpener? Urls { get; init; }
    public DeviceIdentity? Device { get; init; }
    /// <summary>The player's settings; read from the data folder's settings file when null.</summary>
    public GameSettings? Settings { get; init; }
    /// <summary>Builds the scene on the host; the game's own scene when null.</summary>
    public Action<GameHost>? Scene { get; init; }
    /// <summary>Faults put into the save file (tests only).</summary>
    public StoreFaults? SaveFaults { get; init; }
    /// <summary>Records the session's inputs (and the answers from outside) from its start.</summary>
    public SessionRecorder? Recorder { get; init; }
    /// <summary>Values put into a fresh save before the scene starts (a replay starts where its recording did).</summary>
    public IReadOnlyList<KeyValuePair<string, int>>? StartingSave { get; init; }
    /// <summary>Told of the host as soon as it is made, before any service.</summary>
    public Action<GameHost>? HostMade { get; init; }
    /// <summary>Lines kept in memory by the log.</summary>
    public int LogKeep { get; init; } = 200_000;

    public const string LogFileName = "bato-arena.log";
}

/// <summary>
/// The game without a window: start it, press controls by name, advance game time, and look at
/// components, saved progress and the log. The desktop runs the same game under its own clock.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private HeadlessGame(GameHost host) => Host = host;

    public GameHost Host { get; }
    public GameContext Context => Host.Context;
    public PreferenceStore Prefs => Host.Context.Prefs;
    public GameLog Log => Host.Context.Log;
    public RandomSource Random => Host.Context.Random;
    public double Time => Host.Time;
    /// <summary>The recording output, when the game was started without one of its own.</summary>
    public RecordingAudioOutput? Audio { get; private set; }
    public RecordingLeaderboardService? Leaderboard { get; private set; }
    public FixedReachability? Network { get; private set; }
    public AdService Ads => Host.Context.Ads;
    /// <summary>The game's own scene, when it was built (not for a scene given in the options).</summary>
    public BatoArena.Scene.GameScene? Scene { get; private set; }

    /// <summary>What covers the game now (notices, windows, boards), on the game's own scene.</summary>
    public ScreenView Screens => screens ?? throw OwnSceneOnly();
    /// <summary>The menu: the fighter shown, the upgrade's price, the bag of bonus coins.</summary>
    public MenuView Menu => menu ?? throw OwnSceneOnly();
    /// <summary>The duel under way: its screen, turn, countdown and result.</summary>
    public DuelView Duel => duel ?? throw OwnSceneOnly();
    /// <summary>The climb under way: height, score, crash and the simple rule's next tap.</summary>
    public ClimbView Climb => climb ?? throw OwnSceneOnly();

    private ScreenView? screens;
    private MenuView? menu;
    private DuelView? duel;
    private ClimbView? climb;

    private static InvalidOperationException OwnSceneOnly() => new("The game was started with a scene of its own, not the game's.");

    private void UseScene(BatoArena.Scene.GameScene scene)
    {
        Scene = scene;
        screens = new ScreenView(Host, scene);
        menu = new MenuView(Host, scene);
        duel = new DuelView(scene);
        climb = new ClimbView(scene);
    }

    public static HeadlessGame Start(GameOptions options) => Start(options, startScene: true);

    public static HeadlessGame Start(GameOptions options, bool startScene)
    {
        var host = new GameHost();
        var ctx = host.Context;
        options.HostMade?.Invoke(host);
        // One game per data folder: a second copy is refused before it reads or writes anything.
        DataFolderLock? folderLock = null;
        if (options.DataDir is { } dataDir)
        {
            Directory.CreateDirectory(dataDir);
            folderLock = DataFolderLock.Acquire(dataDir);
        }
        try
        {
            string? logPath = options.DataDir is null ? null : Path.Combine(options.DataDir, GameOptions.LogFileName);
            ctx.Log = new GameLog(logPath, options.LogToConsole, options.LogKeep, options.ConsoleFilter);
            var recorder = options.Recorder;
            // A recorded session needs its seed written down: one is drawn when none was asked for.
            int? seed = options.Seed ?? (recorder != null ? System.Random.Shared.Next() : null);
            ctx.Random = new RandomSource(seed);
            var game = new HeadlessGame(host) { folderLock = folderLock };

            ctx.Prefs = options.DataDir is null ? PreferenceStore.InMemory() : OpenSave(options.DataDir, options.SaveFaults, ctx);
            ctx.DataDir = options.DataDir;
            if (options.StartingSave is { } starting)
            {
                using (ctx.Prefs.Batch())
                    foreach (var kv in starting) ctx.Prefs.SetInt(kv.Key, kv.Value);
            }

            ctx.Settings = options.Settings ?? GameSettings.Load(options.DataDir, ctx.Log.Write);
            if (options.Network is { } net) ctx.Network = net;
            else ctx.Network = game.Network = new FixedReachability(options.Online);
            ctx.Device = options.Device ?? (options.DataDir is null ? new FixedDeviceIdentity("headless-device") : new FileDeviceIdentity(options.DataDir));
            ctx.Urls = options.Urls ?? new RecordingUrlOpener();
            ctx.Ads = options.Ads ?? new HouseAdService();
            if (options.Leaderboard is { } lb) ctx.Leaderboard = lb(ctx.Replies);
            else ctx.Leaderboard = game.Leaderboard = new RecordingLeaderboardService(ctx.Replies);
            if (options.Audio is { } audio) ctx.Audio = audio;
            else ctx.Audio = game.Audio = new RecordingAudioOutput(() => host.Time);
            if (recorder != null)
            {
                // What comes from outside the game (the network, the online service) is recorded as input too.
                ctx.Network = new RecordedReachability(ctx.Network, recorder);
                ctx.Leaderboard = new RecordedLeaderboardService(ctx.Leaderboard, recorder, host);
                recorder.FrameNow = () => host.Frame;
                ctx.Hints.Changed += padLast => recorder.Hints(padLast);
                game.recorder = recorder;
                // The recording starts from the saves as the scene finds them (a test may have set some first).
                host.SceneStarting = () =>
                {
                    recorder.Begin(seed!.Value, ctx.Network.IsReachable, ctx.Settings.ToJson(), ctx.Prefs.All());
                    host.Recorder = recorder;
                };
            }

            if (options.Scene is { } scene) scene(host);
            else game.UseScene(BatoArena.Scene.GameScene.Build(host));
            if (startScene) host.StartScene();
            return game;
        }
        catch
        {
            // A game that could not start lets go of the data folder (and its log) at once.
            ctx.Log?.Dispose();
            folderLock?.Dispose();
            throw;
        }
    }

    private DataFolderLock? folderLock;
    private SessionRecorder? recorder;

    /// <summary>The recording of this session, when it is recorded.</summary>
    public SessionRecorder? Recorder => recorder;

    /// <summary>Opens the save, says in the log what was found, and puts values out of their range back in it.</summary>
    private static PreferenceStore OpenSave(string dataDir, StoreFaults? faults, GameContext ctx)
    {
        var log = ctx.Log;
        var prefs = PreferenceStore.Open(dataDir, faults);
        prefs.Journal = log.WriteToFile;
        log.WriteToFile(prefs.Snapshot());
        if (prefs.MovedAsideTo is { } aside)
        {
            ctx.SaveMovedAsideTo = aside;
            if (prefs.Salvaged > 0)
                log.Write($"The saved progress was damaged ({prefs.Damage}): {prefs.Salvaged} values were recovered into a new save"
                    + (prefs.SalvagedAll ? ", every one it held" : ", but some of it could not be read and starts again from 0")
                    + $"; the damaged file was kept aside as {aside}.");
            else
                log.Write($"The saved progress could not be read, so it was kept aside as {aside} and a new save was started ({prefs.Damage}).");
        }
        else if (prefs.Damage is { } damage)
            log.Write($"The saved progress looks damaged ({damage}) but could not be moved aside; it is left as it is.");
        foreach (var problem in prefs.Problems) log.Write(problem);
        if (prefs.NotSavingReason is { } reason) log.Write($"Progress is not being saved: {reason}.");
        prefs.SavingChanged += why => log.Write(why == null ? "Progress is being saved again." : $"Progress is not being saved: {why}.");
        prefs.Rewritten += (what, aside) =>
        {
            if (aside != null) ctx.SaveMovedAsideTo = aside;
            log.Write(char.ToUpperInvariant(what[0]) + what[1..] + (aside != null ? $"; it was kept aside as {aside}" : "")
                + " and everything was written to a new one.");
        };
        Core.SavedValueRules.Repair(prefs, log.Write);
        return prefs;
    }

    public T Component<T>() where T : Component => Host.Component<T>();

    public SceneNode Node(string name) => Host.FindNode(name) ?? throw new ArgumentException($"The scene has no node '{name}'.");

    public bool CanPress(string nodeName) => Host.FindNode(nodeName) is { } n && Host.IsPressable(n);

    /// <summary>Taps a control by the name of its node, as a player would: it must be shown and not covered.</summary>
    public void Press(string nodeName)
    {
        var node = Node(nodeName);
        if (node.Control == null) throw new InvalidOperationException($"'{nodeName}' is not a control.");
        if (!Host.IsPressable(node)) throw new InvalidOperationException($"'{nodeName}' cannot be pressed now (hidden or covered).");
        Host.QueuePress(node);
        Host.Update(0);
    }

    /// <summary>
    /// Taps the screen at a canvas point (origin at the centre, y up), as a player would: a control there takes
    /// the tap, elsewhere it reaches the world. Runs one frame without moving time.
    /// </summary>
    public void Tap(float canvasX, float canvasY = 0)
    {
        Host.QueuePointer(new System.Numerics.Vector2(canvasX, canvasY));
        Host.Update(0);
    }

    /// <summary>The application goes to the background (true) or comes back (false).</summary>
    public void Pause(bool pause) => Host.NotifyPause(pause);

    /// <summary>Presses a key; false when the key does nothing now.</summary>
    public bool Key(string key)
    {
        bool queued = Host.QueueKey(key);
        Host.Update(0);
        return queued;
    }

    /// <summary>
    /// Advances game time by <paramref name="seconds"/>, stepping from one due call, tween end or animation
    /// event to the next (no frame is drawn, so nothing in between matters), never more than <paramref name="maxStep"/> at once.
    /// </summary>
    public void Advance(double seconds, double maxStep = double.PositiveInfinity)
    {
        double end = Host.Time + seconds;
        int zeroSteps = 0;
        while (Host.Time < end)
        {
            // Paused, game time stands still: what was pressed is handled, and there is nothing more to wait for.
            if (Host.Paused) break;
            double step = Math.Min(Host.TimeToNextEvent(), maxStep);
            step = Math.Min(step, end - Host.Time);
            if (step <= 0)
            {
                // Something is due now; if it keeps being due, move on a little rather than spin.
                if (++zeroSteps > 100) step = Math.Min(1e-4, end - Host.Time);
                else { Host.Update(0); continue; }
            }
            zeroSteps = 0;
            Host.Update(step);
        }
        Host.Update(0);
    }

    /// <summary>Runs frames of a fixed length, as a window would.</summary>
    public void RunFrames(int frames, float dt = 1f / 60)
    {
        for (int i = 0; i < frames; i++) Host.Update(dt);
    }

    public void Dispose()
    {
        // A leaderboard that holds a store or connections closes first, while the log still takes its lines.
        (Context.Leaderboard as IDisposable)?.Dispose();
        // The other services the game was given are shut down with it: the sound device, the advertisements.
        (Context.Audio as IDisposable)?.Dispose();
        (Context.Ads as IDisposable)?.Dispose();
        recorder?.Dispose();
        Prefs.Dispose();
        Log.Dispose();
        folderLock?.Dispose();
        folderLock = null;
    }
}
