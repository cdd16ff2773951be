using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace BatoArena.Platform;

/// <summary>
/// Which build of the game this is: a recording is only played back by the build that made it, since another
/// build may deal other cards from the same seed. The game assembly's module id changes with every change of
/// its code (the build is deterministic), so the same sources give the same id.
/// </summary>
public static class GameBuild
{
    public static string Id { get; } = typeof(GameHost).Assembly.ManifestModule.ModuleVersionId.ToString("N");
}

/// <summary>
/// Writes a session as it is played: the seed, the build, the saves and settings it started from, then every
/// frame's step of game time and every input with the frame it came in (presses, taps, typed text, pauses),
/// and the replies of the online service and the network's answers, which come from outside the game too.
/// One line each, written as they come, so a session that stops on an error is still on disk.
/// </summary>
public sealed class SessionRecorder : IDisposable
{
    public const string Magic = "bato-arena recording 1";
    private readonly Stream stream;
    private readonly ArrayBufferWriter<byte> buffer = new(256);
    private readonly Utf8JsonWriter json;
    private double lastStep = double.NaN;
    private long framesSinceFlush, framesSinceStep;
    private bool begun, disposed;

    public SessionRecorder(Stream stream, string? path = null)
    {
        this.stream = stream;
        Path = path;
        json = new Utf8JsonWriter(buffer);
    }

    /// <summary>Records into a new file (its folder is made).</summary>
    public static SessionRecorder ToFile(string path)
    {
        string full = System.IO.Path.GetFullPath(path);
        if (System.IO.Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        return new SessionRecorder(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, 8192), full);
    }

    /// <summary>The file recorded into, when it is one.</summary>
    public string? Path { get; }

    /// <summary>The frame the host is in (or about to start); input between frames belongs to the next one.</summary>
    internal Func<long> FrameNow { get; set; } = () => 0;

    /// <summary>The first lines: what the session started from.</summary>
    internal void Begin(int seed, bool online, string settingsJson, IReadOnlyList<KeyValuePair<string, int>> save)
    {
        if (begun) throw new InvalidOperationException("The recording has begun already.");
        begun = true;
        WriteRaw(Encoding.UTF8.GetBytes(Magic + "\n"));
        buffer.Clear();
        json.Reset();
        json.WriteStartObject();
        json.WriteString("build", GameBuild.Id);
        json.WriteNumber("seed", seed);
        json.WriteBoolean("online", online);
        json.WriteString("settings", settingsJson);
        json.WriteStartObject("save");
        foreach (var kv in save) json.WriteNumber(kv.Key, kv.Value);
        json.WriteEndObject();
        json.WriteEndObject();
        EndLine(flush: true);
    }

    /// <summary>A frame of the host starts with this step of game time (a line only when the step changes).</summary>
    internal void Step(long frame, double dt)
    {
        if (disposed) return;
        // The step is written when it changes, and once a second anyway, so a file cut short still says how far the session went.
        if (dt.Equals(lastStep) && ++framesSinceStep < 60) return;
        lastStep = dt;
        framesSinceStep = 0;
        // Written by hand: a window whose clock gives every frame a step of its own records without garbage.
        Span<byte> line = stackalloc byte[64];
        int n = 0;
        line[n++] = (byte)'[';
        frame.TryFormat(line[n..], out int w, default, CultureInfo.InvariantCulture);
        n += w;
        ",\"dt\","u8.CopyTo(line[n..]);
        n += 6;
        dt.TryFormat(line[n..], out w, "R", CultureInfo.InvariantCulture);
        n += w;
        line[n++] = (byte)']';
        line[n++] = (byte)'\n';
        WriteRaw(line[..n]);
        if (++framesSinceFlush >= 2) Flush();
    }

    internal void Press(long frame, string control) => Event(frame, "press", control);

    internal void Tap(long frame, Vector2 canvasPoint)
    {
        if (!Start(frame, "tap")) return;
        json.WriteNumberValue(canvasPoint.X);
        json.WriteNumberValue(canvasPoint.Y);
        End();
    }

    internal void Type(string field, string text) => Event(FrameNow() + 1, "type", field, text);
    internal void Backspace(string field) => Event(FrameNow() + 1, "backspace", field);

    internal void Pause(bool pause)
    {
        if (!Start(FrameNow() + 1, "pause")) return;
        json.WriteBooleanValue(pause);
        End();
    }

    internal void Focus(string control) => Event(FrameNow() + 1, "focus", control);

    internal void Hints(bool padLast)
    {
        if (!Start(FrameNow() + 1, "pad")) return;
        json.WriteBooleanValue(padLast);
        End();
    }

    /// <summary>The network's answer changed (asked during a frame, or before the first).</summary>
    internal void Network(bool reachable)
    {
        if (!Start(FrameNow(), "net")) return;
        json.WriteBooleanValue(reachable);
        End();
    }

    /// <summary>A reply of the online service was handed to the game in this frame.</summary>
    internal void Reply(long frame, int request, Action<Utf8JsonWriter> writeAnswer)
    {
        if (!Start(frame, "reply")) return;
        json.WriteNumberValue(request);
        writeAnswer(json);
        End();
    }

    /// <summary>An operation the window calls on the game directly (a key with no control of its own).</summary>
    public void Call(string operation) => Event(FrameNow() + 1, "call", operation);

    private void Event(long frame, string kind, params string[] values)
    {
        if (!Start(frame, kind)) return;
        foreach (var v in values) json.WriteStringValue(v);
        End();
    }

    private bool Start(long frame, string kind)
    {
        if (disposed || !begun) return false;
        buffer.Clear();
        json.Reset();
        json.WriteStartArray();
        json.WriteNumberValue(frame);
        json.WriteStringValue(kind);
        return true;
    }

    private void End()
    {
        json.WriteEndArray();
        EndLine(flush: true);
    }

    private void EndLine(bool flush)
    {
        json.Flush();
        WriteRaw(buffer.WrittenSpan);
        WriteRaw("\n"u8);
        if (flush) Flush();
    }

    private void WriteRaw(ReadOnlySpan<byte> bytes)
    {
        try { stream.Write(bytes); }
        catch (IOException) { disposed = true; }
    }

    /// <summary>Puts what is written so far on disk.</summary>
    public void Flush()
    {
        framesSinceFlush = 0;
        if (disposed) return;
        try { stream.Flush(); }
        catch (IOException) { disposed = true; }
    }

    public void Dispose()
    {
        if (disposed) return;
        if (begun) Event(FrameNow(), "end");
        Flush();
        disposed = true;
        json.Dispose();
        stream.Dispose();
    }

    /// <summary>
    /// A file name for a new recording in a folder, and the older recordings there beyond the newest
    /// <paramref name="keep"/> - 1 removed, so the folder keeps the last few sessions.
    /// </summary>
    public static string NextInFolder(string folder, DateTime now, int keep = 5)
    {
        Directory.CreateDirectory(folder);
        var old = Directory.GetFiles(folder, "session-*" + Extension);
        Array.Sort(old, StringComparer.Ordinal);
        for (int i = 0; i < old.Length - (keep - 1); i++)
        {
            try { File.Delete(old[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = System.IO.Path.Combine(folder, $"session-{stamp}{Extension}");
        for (int n = 2; File.Exists(path); n++) path = System.IO.Path.Combine(folder, $"session-{stamp}-{n}{Extension}");
        return path;
    }

    public const string Extension = ".replay";
    /// <summary>The folder of the data folder that keeps the last few sessions.</summary>
    public const string FolderName = "recordings";
}

/// <summary>A recording that cannot be played: its one line says why.</summary>
public sealed class RecordingRefusedException(string message) : Exception(message);

/// <summary>One input or outside answer of a recorded session, applied before (or in) the frame it came in.</summary>
public sealed record RecordedEvent(long Frame, string Kind, JsonElement Values, int Line);

/// <summary>A recording read back: what the session started from, each frame's step and its inputs.</summary>
public sealed class SessionRecording
{
    private SessionRecording(string build, int seed, bool online, string settings, List<KeyValuePair<string, int>> save)
    {
        Build = build;
        Seed = seed;
        Online = online;
        SettingsJson = settings;
        Save = save;
    }

    public string Build { get; }
    public int Seed { get; }
    public bool Online { get; }
    public string SettingsJson { get; }
    public IReadOnlyList<KeyValuePair<string, int>> Save { get; }
    /// <summary>The frames the session ran, the first numbered 1.</summary>
    public long Frames { get; private set; }
    /// <summary>The step of game time of each frame from the one given on: (frame, step).</summary>
    public List<(long Frame, double Step)> Steps { get; } = new();
    /// <summary>Inputs, replies and answers in the order they came.</summary>
    public List<RecordedEvent> Events { get; } = new();

    public GameSettings Settings() => GameSettings.FromJson(SettingsJson);

    /// <summary>Reads a recording; anything that is not one of this build's is refused in one line.</summary>
    public static SessionRecording Read(string path)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingRefusedException($"The recording {path} cannot be read ({e.Message}).");
        }
        return Parse(lines, path);
    }

    public static SessionRecording Parse(IReadOnlyList<string> lines, string name)
    {
        if (lines.Count < 2 || lines[0] != SessionRecorder.Magic)
            throw new RecordingRefusedException($"{name} is not a recording of Bato Arena.");
        SessionRecording rec;
        try
        {
            using var head = JsonDocument.Parse(lines[1]);
            var h = head.RootElement;
            string build = h.GetProperty("build").GetString() ?? "";
            if (build != GameBuild.Id)
                throw new RecordingRefusedException($"{name} was recorded by another build of the game ({build}); this build ({GameBuild.Id}) cannot play it back.");
            var save = new List<KeyValuePair<string, int>>();
            foreach (var kv in h.GetProperty("save").EnumerateObject()) save.Add(new(kv.Name, kv.Value.GetInt32()));
            string settings = h.GetProperty("settings").GetString() ?? "{}";
            GameSettings.FromJson(settings);
            rec = new SessionRecording(build, h.GetProperty("seed").GetInt32(), h.GetProperty("online").GetBoolean(), settings, save);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new RecordingRefusedException($"{name} is damaged: its header (line 2) cannot be read.");
        }

        long lastFrame = 0;
        for (int i = 2; i < lines.Count; i++)
        {
            if (lines[i].Length == 0 && i == lines.Count - 1) break;
            try
            {
                // Each line is kept as its own document: a recording holds only what it needs.
                var e = JsonDocument.Parse(lines[i]).RootElement;
                long frame = e[0].GetInt64();
                string kind = e[1].GetString() ?? "";
                if (frame < lastFrame || frame < 0) throw new FormatException("frames go backwards");
                lastFrame = frame;
                switch (kind)
                {
                    case "dt":
                        double dt = e[2].GetDouble();
                        if (!(dt >= 0) || double.IsInfinity(dt)) throw new FormatException("a bad step");
                        rec.Steps.Add((frame, dt));
                        break;
                    case "end":
                        break;
                    case "press" or "type" or "backspace" or "call" or "focus":
                        for (int k = 2; k < e.GetArrayLength(); k++) _ = e[k].GetString() ?? throw new FormatException("no name");
                        if (e.GetArrayLength() != (kind == "type" ? 4 : 3)) throw new FormatException("wrong length");
                        rec.Events.Add(new RecordedEvent(frame, kind, e, i + 1));
                        break;
                    case "tap":
                        _ = e[2].GetSingle();
                        _ = e[3].GetSingle();
                        rec.Events.Add(new RecordedEvent(frame, kind, e, i + 1));
                        break;
                    case "pause" or "net" or "pad":
                        _ = e[2].GetBoolean();
                        rec.Events.Add(new RecordedEvent(frame, kind, e, i + 1));
                        break;
                    case "reply":
                        _ = e[2].GetInt32();
                        ReplayedLeaderboardService.CheckAnswer(e);
                        rec.Events.Add(new RecordedEvent(frame, kind, e, i + 1));
                        break;
                    default:
                        throw new FormatException("unknown kind " + kind);
                }
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IndexOutOfRangeException or KeyNotFoundException or ArgumentException)
            {
                throw new RecordingRefusedException($"{name} is damaged at line {i + 1}.");
            }
        }
        rec.Frames = lastFrame;
        return rec;
    }
}

/// <summary>Asks the network, and records each change of its answer.</summary>
public sealed class RecordedReachability(NetworkReachability inner, SessionRecorder recorder) : NetworkReachability
{
    private bool? last;

    public bool IsReachable
    {
        get
        {
            bool now = inner.IsReachable;
            if (last != now)
            {
                if (last != null) recorder.Network(now);
                last = now;
            }
            return now;
        }
    }
}

/// <summary>
/// The online service as the session met it: each request is passed on, and each reply is recorded with the
/// frame it reached the game in, so a replay gets the same answers at the same moments without any network.
/// </summary>
public sealed class RecordedLeaderboardService(LeaderboardService inner, SessionRecorder recorder, GameHost host) : LeaderboardService, IDisposable
{
    private int requests;

    private (Action<T> Ok, Action<ServiceError> Failed) Wrap<T>(Action<T> onSuccess, Action<ServiceError> onError, Action<Utf8JsonWriter, T> write)
    {
        int index = requests++;
        return (v =>
        {
            recorder.Reply(host.Frame, index, w => { w.WriteStringValue("ok"); write(w, v); });
            onSuccess(v);
        }, e =>
        {
            recorder.Reply(host.Frame, index, w =>
            {
                w.WriteStringValue("error");
                w.WriteStringValue(e.ErrorMessage);
                if (e.Details is null) w.WriteNullValue(); else w.WriteStringValue(e.Details);
                w.WriteStringValue(e.Kind.ToString());
            });
            onError(e);
        });
    }

    public void LoginWithCustomId(LoginWithCustomIdRequest request, Action<LoginResult> onSuccess, Action<ServiceError> onError)
    {
        var (ok, failed) = Wrap(onSuccess, onError, (w, r) =>
        {
            w.WriteStringValue(r.PlayerId);
            w.WriteBooleanValue(r.Profile != null);
            if (r.Profile?.DisplayName is { } name) w.WriteStringValue(name); else w.WriteNullValue();
            w.WriteBooleanValue(r.NewlyCreated);
        });
        inner.LoginWithCustomId(request, ok, failed);
    }

    public void UpdateDisplayName(UpdateDisplayNameRequest request, Action<UpdateDisplayNameResult> onSuccess, Action<ServiceError> onError)
    {
        var (ok, failed) = Wrap(onSuccess, onError, (w, r) => w.WriteStringValue(r.DisplayName));
        inner.UpdateDisplayName(request, ok, failed);
    }

    public void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult> onSuccess, Action<ServiceError> onError)
    {
        var (ok, failed) = Wrap(onSuccess, onError, (_, _) => { });
        inner.UpdatePlayerStatistics(request, ok, failed);
    }

    public void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult> onSuccess, Action<ServiceError> onError)
    {
        var (ok, failed) = Wrap(onSuccess, onError, (w, r) => WriteBoard(w, r.Leaderboard));
        inner.GetLeaderboard(request, ok, failed);
    }

    public void GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request, Action<GetLeaderboardAroundPlayerResult> onSuccess, Action<ServiceError> onError)
    {
        var (ok, failed) = Wrap(onSuccess, onError, (w, r) => WriteBoard(w, r.Leaderboard));
        inner.GetLeaderboardAroundPlayer(request, ok, failed);
    }

    private static void WriteBoard(Utf8JsonWriter w, IReadOnlyList<BoardEntry> rows)
    {
        foreach (var row in rows)
        {
            w.WriteStartArray();
            w.WriteNumberValue(row.Position);
            if (row.DisplayName is null) w.WriteNullValue(); else w.WriteStringValue(row.DisplayName);
            w.WriteStringValue(row.PlayerId);
            w.WriteNumberValue(row.StatValue);
            w.WriteEndArray();
        }
    }

    public void Dispose() => (inner as IDisposable)?.Dispose();
}

/// <summary>
/// The online service of a replay: it sends nothing anywhere and answers each request with the reply the
/// recorded session got for it, in the frame that reply came in.
/// </summary>
public sealed class ReplayedLeaderboardService : LeaderboardService
{
    private readonly ReplyQueue replies;
    private readonly GameHost host;
    private readonly Dictionary<int, RecordedEvent> answers = new();
    private readonly List<(long Frame, Action Deliver)> waiting = new();
    private int requests;

    public ReplayedLeaderboardService(ReplyQueue replies, GameHost host, IEnumerable<RecordedEvent> events)
    {
        this.replies = replies;
        this.host = host;
        foreach (var e in events)
            if (e.Kind == "reply") answers[e.Values[2].GetInt32()] = e;
    }

    /// <summary>Requests the session made that it never got an answer to (it ended first) get none now either.</summary>
    public int Unanswered { get; private set; }

    /// <summary>Hands over the answers due in this frame (before the frame runs).</summary>
    public void BeforeFrame(long frame)
    {
        for (int i = 0; i < waiting.Count; i++)
        {
            if (waiting[i].Frame > frame) continue;
            waiting[i].Deliver();
            waiting.RemoveAt(i--);
        }
    }

    internal static void CheckAnswer(JsonElement e)
    {
        string outcome = e[3].GetString() ?? throw new FormatException("no outcome");
        if (outcome == "error")
        {
            _ = e[4].GetString() ?? throw new FormatException("no message");
            _ = Enum.Parse<ServiceErrorKind>(e[6].GetString() ?? "");
        }
        else if (outcome != "ok") throw new FormatException("unknown outcome");
    }

    private void Answer<T>(Action<T> onSuccess, Action<ServiceError> onError, Func<JsonElement, T> read)
    {
        int index = requests++;
        if (!answers.TryGetValue(index, out var answer))
        {
            Unanswered++;
            return;
        }
        var e = answer.Values;
        Action deliver;
        if (e[3].GetString() == "ok")
        {
            var value = read(e);
            deliver = () => replies.Post(onSuccess, value);
        }
        else
        {
            var error = new ServiceError(e[4].GetString()!, e[5].ValueKind == JsonValueKind.Null ? null : e[5].GetString(), Enum.Parse<ServiceErrorKind>(e[6].GetString()!));
            deliver = () => replies.Post(onError, error);
        }
        // Asked in the frame its answer came in: it is posted now, for this frame's delivery step.
        if (answer.Frame <= host.Frame) deliver();
        else waiting.Add((answer.Frame, deliver));
    }

    public void LoginWithCustomId(LoginWithCustomIdRequest request, Action<LoginResult> onSuccess, Action<ServiceError> onError) =>
        Answer(onSuccess, onError, e => new LoginResult(e[4].GetString()!, e[5].GetBoolean() ? new PlayerProfileInfo(e[6].ValueKind == JsonValueKind.Null ? null : e[6].GetString()) : null, e[7].GetBoolean()));

    public void UpdateDisplayName(UpdateDisplayNameRequest request, Action<UpdateDisplayNameResult> onSuccess, Action<ServiceError> onError) =>
        Answer(onSuccess, onError, e => new UpdateDisplayNameResult(e[4].GetString()!));

    public void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult> onSuccess, Action<ServiceError> onError) =>
        Answer(onSuccess, onError, _ => new UpdatePlayerStatisticsResult());

    public void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult> onSuccess, Action<ServiceError> onError) =>
        Answer(onSuccess, onError, e => new GetLeaderboardResult(ReadBoard(e)));

    public void GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request, Action<GetLeaderboardAroundPlayerResult> onSuccess, Action<ServiceError> onError) =>
        Answer(onSuccess, onError, e => new GetLeaderboardAroundPlayerResult(ReadBoard(e)));

    private static BoardEntry[] ReadBoard(JsonElement e)
    {
        var rows = new BoardEntry[e.GetArrayLength() - 4];
        for (int i = 0; i < rows.Length; i++)
        {
            var r = e[4 + i];
            rows[i] = new BoardEntry(r[0].GetInt32(), r[1].ValueKind == JsonValueKind.Null ? null : r[1].GetString(), r[2].GetString()!, r[3].GetInt32());
        }
        return rows;
    }
}
