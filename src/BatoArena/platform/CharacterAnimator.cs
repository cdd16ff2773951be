namespace BatoArena.Platform;

/// <summary>
/// Plays named animation states of a figure and reports the current state's normalised time
/// (1.0 = one full play). Events call operations at chosen normalised times of a state (step 6 of the frame).
/// </summary>
public sealed class CharacterAnimator
{
    private sealed class State
    {
        public string Name = "";
        public float Length;
        public bool Loop;
        public readonly List<(float At, Action Call, string Operation)> Events = new();
    }

    private readonly Dictionary<string, State> states = new(StringComparer.Ordinal);
    // The states played last, found again by the same name without hashing it.
    private readonly NameCache<State> recentStates = new();
    private State? current;
    private GameLog? log;

    public CharacterAnimator(string name) => Name = name;

    public string Name { get; }
    public string CurrentState => current?.Name ?? "";
    // Kept in double: in single precision a looping state's clock drifts within a day and stops within a week.
    private double stateSeconds, normalized;

    /// <summary>
    /// How far the current state has played (1.0 = one full play). A looping state's count of whole plays
    /// wraps at <see cref="WrapPlays"/>, so its fraction keeps its precision however long it runs.
    /// </summary>
    public float NormalizedTime => current is { Loop: true } ? (float)(normalized % WrapPlays) : (float)normalized;
    public const double WrapPlays = 1024;
    /// <summary>Length in seconds of one play of the current state.</summary>
    public float CurrentLength => current?.Length ?? 1f;
    /// <summary>Seconds since the current state was started.</summary>
    public float StateTime => (float)stateSeconds;

    internal void Attach(GameLog gameLog) => log = gameLog;

    public void AddState(string name, float lengthSeconds, bool loop)
    {
        if (!(lengthSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(lengthSeconds));
        states[name] = new State { Name = name, Length = lengthSeconds, Loop = loop };
        recentStates.Clear();
    }

    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>Calls an operation of a component when the state passes normalised time <paramref name="at"/>.</summary>
    public void AddEvent(string stateName, float at, Component target, string operation)
    {
        if (!states.TryGetValue(stateName, out var s)) throw new ArgumentException($"No state '{stateName}' on {Name}.");
        // Kept in time order (ties in the order added), so a step that passes several events fires them as they come.
        int i = s.Events.Count;
        while (i > 0 && s.Events[i - 1].At > at) i--;
        s.Events.Insert(i, (at, target.Operation(operation), operation));
    }

    /// <summary>Starts a state from its beginning. An unknown state is logged and leaves the figure as it was.</summary>
    public void Play(string stateName)
    {
        var s = recentStates.Find(stateName);
        if (s == null)
        {
            if (!states.TryGetValue(stateName, out s))
            {
                log?.Write($"Animator {Name}: no state named '{stateName}'.");
                return;
            }
            recentStates.Keep(stateName, s);
        }
        current = s;
        normalized = 0;
        stateSeconds = 0;
        // Events at the very start fire on the next step, as the state begins to play.
        pendingStart = true;
    }

    private bool pendingStart;

    /// <summary>Seconds until the next event of the current state, or +infinity.</summary>
    public double TimeToNextEvent
    {
        get
        {
            if (current == null || current.Events.Count == 0) return double.PositiveInfinity;
            double best = double.PositiveInfinity;
            double t = normalized;
            foreach (var e in current.Events)
            {
                double at = e.At;
                if (current.Loop)
                {
                    double cycle = Math.Floor(t);
                    at = cycle + e.At;
                    if (at < t || (at == t && !pendingStart)) at += 1;
                }
                else if (at < t || (at == t && !pendingStart)) continue;
                double dt = (at - t) * current.Length;
                if (dt < best) best = dt;
            }
            return best;
        }
    }

    public void Step(float dt)
    {
        if (current == null) return;
        var state = current;
        double before = normalized;
        bool fromStart = pendingStart;
        pendingStart = false;
        stateSeconds += dt;
        normalized = stateSeconds / state.Length;
        double after = normalized;
        if (state.Events.Count == 0) return;
        // Fire every event passed in (before, after]; an event at 0 fires when the state starts.
        for (int i = 0; i < state.Events.Count; i++)
        {
            var e = state.Events[i];
            if (state.Loop)
            {
                double first = Math.Floor(before) + e.At;
                if (first < before || (first == before && !fromStart)) first += 1;
                for (double at = first; at <= after; at += 1)
                {
                    e.Call();
                    if (!ReferenceEquals(current, state) || normalized != after) return;
                }
            }
            else
            {
                // In time order: past the end of this step, so is every event after it.
                if (e.At > after) return;
                bool passed = e.At > before || (e.At == before && fromStart);
                if (!passed) continue;
                e.Call();
                // An event that started another state ends this one's events.
                if (!ReferenceEquals(current, state) || normalized != after) return;
            }
        }
    }
}
