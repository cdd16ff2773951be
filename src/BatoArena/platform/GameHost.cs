using System.Numerics;

namespace BatoArena.Platform;

/// <summary>The services every component of a running game uses.</summary>
public sealed class GameContext
{
    internal GameContext(GameHost host) => Host = host;
    public GameHost Host { get; }
    public double Time => Host.Time;
    public CallScheduler Scheduler { get; internal set; } = null!;
    public Tweener Tweener { get; internal set; } = null!;
    public PreferenceStore Prefs { get; internal set; } = null!;
    public RandomSource Random { get; internal set; } = null!;
    public GameLog Log { get; internal set; } = null!;
    public NetworkReachability Network { get; internal set; } = null!;
    public DeviceIdentity Device { get; internal set; } = null!;
    public UrlOpener Urls { get; internal set; } = null!;
    public AdService Ads { get; internal set; } = null!;
    public LeaderboardService Leaderboard { get; internal set; } = null!;
    public AudioOutput Audio { get; internal set; } = null!;
    public ReplyQueue Replies { get; internal set; } = null!;
    public PhysicsWorld Physics { get; internal set; } = null!;
    /// <summary>The primary pointer in the current frame.</summary>
    public Pointer Pointer { get; internal set; } = null!;
    public MainCamera Camera { get; internal set; } = null!;
    /// <summary>Whether the keys or the pad were used last.</summary>
    public InputHints Hints { get; } = new();
    public GameSettings Settings { get; internal set; } = new();
    /// <summary>The data folder of the saves and the settings file; null when the saves are kept in memory.</summary>
    public string? DataDir { get; internal set; }
    /// <summary>Where the saved progress was moved when it could not be read at start, else null.</summary>
    public string? SaveMovedAsideTo { get; internal set; }

    public T Component<T>() where T : Component => Host.Component<T>();
}

/// <summary>Owns game time and runs one frame of the game in a fixed order.</summary>
public sealed class GameHost
{
    private readonly List<Component> components = new();
    private readonly List<IFrameUpdate> updaters = new();
    // The same updates as calls made once for each component's own method: a frame calls them without looking up
    // the method of each kind of component through the interface.
    private readonly List<Action<float>> frameUpdates = new();
    private readonly List<CharacterAnimator> animators = new();
    private readonly Queue<SceneNode> presses = new();
    private readonly Queue<Vector2> taps = new();
    private readonly Dictionary<string, SceneNode[]> keys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> tapKeys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneNode> byName = new(StringComparer.Ordinal);
    private readonly NameCache<SceneNode> recentNodes = new();
    private readonly Dictionary<string, Action> operations = new(StringComparer.Ordinal);
    private bool started;

    /// <summary>Where the session's inputs are recorded, when it is.</summary>
    public SessionRecorder? Recorder { get; internal set; }

    public GameHost()
    {
        Context = new GameContext(this);
        Context.Scheduler = new CallScheduler(() => Time);
        Context.Tweener = new Tweener(() => Time);
        Context.Replies = new ReplyQueue();
        WorldRoot = new SceneNode("World", NodeSpace.World);
        CanvasBackRoot = new SceneNode("CanvasBack", NodeSpace.CanvasBack);
        CanvasRoot = new SceneNode("Canvas", NodeSpace.Canvas);
        WorldRoot.CountChanges();
        CanvasBackRoot.CountChanges();
        CanvasRoot.CountChanges();
        Context.Physics = new PhysicsWorld();
        Context.Pointer = new Pointer();
        // The camera looks at the world from in front of it, at the middle of the view.
        var cameraNode = new SceneNode("Main Camera") { LocalPosition = new Vector3(0, 0, -10) };
        WorldRoot.Add(cameraNode);
        Context.Camera = new MainCamera(this, cameraNode);
        Focus = new PadFocus(this);
    }

    /// <summary>The pad's focus among the controls shown.</summary>
    public PadFocus Focus { get; }

    public GameContext Context { get; }
    /// <summary>Seconds of game time since the scene loaded.</summary>
    public double Time { get; private set; }
    public long Frame { get; private set; }

    /// <summary>The world under the camera: visible width 2 x <see cref="CameraHalfWidth"/> units, y up.</summary>
    public SceneNode WorldRoot { get; }
    /// <summary>Canvas drawn behind the world (backdrops).</summary>
    public SceneNode CanvasBackRoot { get; }
    /// <summary>Canvas drawn over the world (the interface), 1080 x 1920 reference, origin at its centre, y up.</summary>
    public SceneNode CanvasRoot { get; }

    public const float CanvasWidth = 1080f, CanvasHeight = 1920f;
    /// <summary>Half the width of the world the window shows (the camera's size times the window's aspect).</summary>
    public float CameraHalfWidth => Camera.HalfWidth;
    /// <summary>The camera's orthographic half-height.</summary>
    public float CameraHalfHeight => Camera.orthographicSize;

    public MainCamera Camera => Context.Camera;

    public IReadOnlyList<Component> Components => components;
    public IReadOnlyList<CharacterAnimator> Animators => animators;

    public T Add<T>(SceneNode node, T component) where T : Component
    {
        node.AddComponent(component);
        component.Game = Context;
        components.Add(component);
        if (component is IFrameUpdate u)
        {
            updaters.Add(u);
            frameUpdates.Add(u.FrameUpdate);
        }
        return component;
    }

    public CharacterAnimator AddAnimator(CharacterAnimator animator)
    {
        animator.Attach(Context.Log);
        animators.Add(animator);
        return animator;
    }

    public T Component<T>() where T : Component
    {
        foreach (var c in components) if (c is T t) return t;
        throw new InvalidOperationException($"The scene has no {typeof(T).Name}.");
    }

    /// <summary>Makes a node findable by its name (the first one registered under a name wins).</summary>
    public SceneNode Register(SceneNode node)
    {
        byName.TryAdd(node.Name, node);
        return node;
    }

    public SceneNode? FindNode(string name)
    {
        // A registered node stays the one of its name, so the last few found are found again by the same string.
        if (recentNodes.Find(name) is { } known) return known;
        if (byName.TryGetValue(name, out var n))
        {
            recentNodes.Keep(name, n);
            return n;
        }
        return CanvasRoot.Find(name) ?? CanvasBackRoot.Find(name) ?? WorldRoot.Find(name);
    }

    /// <summary>The names of every control of the scene, sorted (what a tester can press by name).</summary>
    public IReadOnlyList<string> ControlNames()
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        void Walk(SceneNode n)
        {
            if (n.Control != null) names.Add(n.Name);
            foreach (var c in n.Children) Walk(c);
        }
        Walk(CanvasBackRoot);
        Walk(WorldRoot);
        Walk(CanvasRoot);
        return names.ToList();
    }

    /// <summary>A key that presses a control, as a tap on it would.</summary>
    public void BindKey(string key, SceneNode control) => keys[key] = new[] { control };

    /// <summary>A key that presses the first of these controls that can be pressed now (the topmost first).</summary>
    public void BindKey(string key, params SceneNode[] controls) => keys[key] = controls;

    /// <summary>A key that taps the world at a canvas point whenever its control (if any) cannot be pressed and nothing covers the point.</summary>
    public void BindTapKey(string key, Vector2 canvasPoint) => tapKeys[key] = canvasPoint;

    /// <summary>Called once, just before the start routines run.</summary>
    internal Action? SceneStarting { get; set; }

    /// <summary>Runs every component's start routine once.</summary>
    public void StartScene()
    {
        if (started) throw new InvalidOperationException("The scene has started already.");
        started = true;
        SceneStarting?.Invoke();
        // Every operation is made now, so the first call of one in the middle of a duel or a climb makes no garbage.
        for (int i = 0; i < components.Count; i++) components[i].PrepareOperations();
        for (int i = 0; i < components.Count; i++) components[i].Start();
    }

    /// <summary>An operation of the game that the window calls without a control (a key of its own), by name.</summary>
    public void BindOperation(string name, Action operation) => operations[name] = operation;

    /// <summary>Calls an operation bound by name; false when there is none.</summary>
    public bool CallOperation(string name)
    {
        if (!operations.TryGetValue(name, out var op)) return false;
        Recorder?.Call(name);
        op();
        return true;
    }

    /// <summary>Text typed into a field (from the keyboard or pasted).</summary>
    public void TypeInto(TextInputField field, string text)
    {
        if (text.Length == 0) return;
        Recorder?.Type(field.Node.Name, text);
        field.Type(text);
    }

    /// <summary>Backspace in a field.</summary>
    public void Backspace(TextInputField field)
    {
        Recorder?.Backspace(field.Node.Name);
        field.Backspace();
    }

    /// <summary>Tells every component that the application was paused (true) or resumed (false).</summary>
    public void NotifyPause(bool pause)
    {
        Recorder?.Pause(pause);
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IApplicationPause p) p.OnApplicationPause(pause);
    }

    /// <summary>Queues a press of a control for the next frame's input step.</summary>
    public void QueuePress(SceneNode node) => presses.Enqueue(node);

    /// <summary>Queues the press that a key stands for; unbound keys do nothing.</summary>
    public bool QueueKey(string key)
    {
        if (keys.TryGetValue(key, out var nodes))
        {
            foreach (var node in nodes)
            {
                if (!IsPressable(node)) continue;
                presses.Enqueue(node);
                return true;
            }
        }
        // A key that stands for a tap does what a tap there would do to the world, and nothing when something covers it.
        if (!tapKeys.TryGetValue(key, out var point) || HitTest(point) != null) return false;
        taps.Enqueue(point);
        return true;
    }

    /// <summary>
    /// Queues a pointer press at a canvas point: the topmost control or cover there takes it; where there is
    /// none, the press goes to the world as a tap (one tap a frame, in order).
    /// </summary>
    public SceneNode? QueuePointer(Vector2 canvasPoint)
    {
        var hit = HitTest(canvasPoint);
        if (hit?.Control != null) presses.Enqueue(hit);
        else if (hit == null) taps.Enqueue(canvasPoint);
        return hit;
    }

    /// <summary>Queues a tap of the world at a canvas point, past any control there (a key that stands for a tap).</summary>
    public void QueueTap(Vector2 canvasPoint) => taps.Enqueue(canvasPoint);

    /// <summary>A control that is shown and not under a cover at its centre.</summary>
    public bool IsPressable(SceneNode node)
    {
        if (node.Control == null || !node.ActiveInHierarchy) return false;
        var p = node.Position;
        return ReferenceEquals(HitTest(new Vector2(p.X, p.Y)), node);
    }

    // The last hit test, kept while neither canvas has changed: a control is asked whether it can be pressed and
    // then pressed, with nothing moved in between.
    private Vector2 hitPoint;
    private long hitCanvasAt = -1, hitBackAt = -1;
    private SceneNode? hitFound;

    /// <summary>The topmost shown control or cover at a canvas point, or null.</summary>
    public SceneNode? HitTest(Vector2 canvasPoint)
    {
        long canvasAt = CanvasRoot.Tree!.Count, backAt = CanvasBackRoot.Tree!.Count;
        if (canvasAt == hitCanvasAt && backAt == hitBackAt && canvasPoint == hitPoint) return hitFound;
        hitFound = HitIn(CanvasRoot, canvasPoint) ?? HitIn(CanvasBackRoot, canvasPoint);
        (hitPoint, hitCanvasAt, hitBackAt) = (canvasPoint, canvasAt, backAt);
        return hitFound;
    }

    // The scale is carried down the walk, each node's made once from its parent's as SceneNode.LossyScale makes it
    // (the same products in the same order), not again for every node below; positions come from the nodes' kept
    // world matrices.
    private static SceneNode? HitIn(SceneNode node, Vector2 p) =>
        HitIn(node, p, node.Parent?.LossyScale ?? Vector3.One, isRoot: node.Parent == null);

    private static SceneNode? HitIn(SceneNode node, Vector2 p, Vector3 parentScale, bool isRoot)
    {
        // Hidden, or nothing under it takes presses.
        if (!node.Active || node.Pressables == 0) return null;
        var scale = isRoot ? node.LocalScale : node.LocalScale * parentScale;
        var children = node.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var h = HitIn(children[i], p, scale, isRoot: false);
            if (h != null) return h;
        }
        if (node.Control == null && !node.BlocksPresses) return null;
        return Contains(node, p, scale) ? node : null;
    }

    private static bool Contains(SceneNode node, Vector2 p, Vector3 s)
    {
        if (node.Size.X <= 0 || node.Size.Y <= 0) return false;
        var c = node.Position;
        float hw = MathF.Abs(node.Size.X * s.X) / 2, hh = MathF.Abs(node.Size.Y * s.Y) / 2;
        // A control squeezed to nothing (a card waiting at scale 0) is not there to be pressed.
        if (!(hw > 0.5f && hh > 0.5f)) return false;
        return p.X >= c.X - hw && p.X <= c.X + hw && p.Y >= c.Y - hh && p.Y <= c.Y + hh;
    }

    /// <summary>One frame: input, physics, per-frame updates, due calls, tweens, animators, online replies.</summary>
    /// <summary>
    /// Game time stands still: a frame only takes presses and delivers online replies, so nothing moves, falls
    /// or comes due until it is set back (the climb's pause).
    /// </summary>
    public bool Paused { get; set; }

    public void Update(double dt)
    {
        if (Paused)
        {
            Frame++;
            Recorder?.Step(Frame, 0);
            RunPresses(Recorder);
            // A tap on the world while it stands still is lost, not kept for later.
            taps.Clear();
            Context.Replies.Deliver();
            return;
        }
        if (!(dt > 0)) dt = 0;
        float fdt = (float)dt;
        Time += dt;
        Frame++;
        var recorder = Recorder;
        recorder?.Step(Frame, dt);
        // 1. input
        RunPresses(recorder);
        var pointer = Context.Pointer;
        pointer.PressedThisFrame = taps.Count > 0;
        if (pointer.PressedThisFrame)
        {
            pointer.Position = taps.Dequeue();
            recorder?.Tap(Frame, pointer.Position);
        }
        // 2. physics
        Context.Physics.Advance(dt);
        // 3. per-frame updates
        for (int i = 0; i < frameUpdates.Count; i++) frameUpdates[i](fdt);
        // 4. scheduled calls
        Context.Scheduler.RunDue();
        // 5. tweens
        Context.Tweener.Step();
        // 6. animators
        for (int i = 0; i < animators.Count; i++) animators[i].Step(fdt);
        // 7. replies of online services
        Context.Replies.Deliver();
    }

    private void RunPresses(SessionRecorder? recorder)
    {
        while (presses.Count > 0)
        {
            var node = presses.Dequeue();
            if (node.Control != null && node.ActiveInHierarchy)
            {
                recorder?.Press(Frame, node.Name);
                node.Control.Call();
            }
        }
    }

    /// <summary>Seconds until the next thing that can change the game by itself, or +infinity.</summary>
    public double TimeToNextEvent()
    {
        if (!Context.Replies.IsEmpty || presses.Count > 0 || taps.Count > 0) return 0;
        if (Paused) return double.PositiveInfinity;
        if (Context.Physics.IsActive) return PhysicsWorld.FixedStep;
        for (int i = 0; i < updaters.Count; i++)
            if (updaters[i].NeedsFrames) return 1.0 / 60;
        double next = Math.Min(Context.Scheduler.NextDue, Context.Tweener.NextEvent) - Time;
        for (int i = 0; i < animators.Count; i++) next = Math.Min(next, animators[i].TimeToNextEvent);
        return Math.Max(0, next);
    }
}
