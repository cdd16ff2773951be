using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace BatoArena.Platform;

/// <summary>A piece of game behaviour that sits on a scene node and is started once when the scene loads.</summary>
// The scene calls operations by name: every component keeps its public methods in a build compiled to native code.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)]
public abstract class Component
{
    private Dictionary<string, Action>? operations;
    // The operations asked for last (the scheduler asks at every delayed call), found again without hashing the name.
    private readonly NameCache<Action> recentOperations = new();
    private GameContext? game;

    public SceneNode Node { get; internal set; } = null!;

    /// <summary>The services of the running game.</summary>
    public GameContext Game
    {
        // The refusal is made apart, so that the getter stays small enough to be compiled into its callers.
        get => game ?? NotInGame();
        internal set => game = value;
    }

    private GameContext NotInGame() => throw new InvalidOperationException($"{GetType().Name} is not part of a running game.");

    internal bool HasGame => game != null;

    /// <summary>Runs once when the scene loads.</summary>
    public virtual void Start() { }

    /// <summary>
    /// The public operation of this component that takes no arguments, by its name. A name that is not
    /// such an operation is a programming error and throws here, at the call, rather than doing nothing later.
    /// </summary>
    public Action Operation(string name)
    {
        // Every operation of the component is made at the first ask, so a call scheduled in the middle of a
        // duel finds its operation ready and makes no garbage.
        if (recentOperations.Find(name) is { } known) return known;
        operations ??= MakeOperations();
        if (operations.TryGetValue(name, out var op))
        {
            recentOperations.Keep(name, op);
            return op;
        }
        throw new ArgumentException($"'{name}' is not an operation of {GetType().Name}.", nameof(name));
    }

    internal void PrepareOperations() => operations ??= MakeOperations();

    private static readonly ConcurrentDictionary<Type, MethodInfo[]> OperationsOfType = new();

    private Dictionary<string, Action> MakeOperations()
    {
        var type = GetType();
        if (!OperationsOfType.TryGetValue(type, out var methods)) methods = OperationsOfType.GetOrAdd(type, FindOperations(type));
        var made = new Dictionary<string, Action>(methods.Length, StringComparer.Ordinal);
        foreach (var m in methods) made[m.Name] = m.CreateDelegate<Action>(this);
        return made;
    }

    /// <summary>The public methods that take no arguments and return nothing, one a name (as a lookup by name finds it).</summary>
    private static MethodInfo[] FindOperations([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type)
    {
        var found = new List<MethodInfo>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var candidate in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (candidate.ReturnType != typeof(void) || candidate.GetParameters().Length != 0 || candidate.IsGenericMethodDefinition) continue;
            if (!names.Add(candidate.Name)) continue;
            var method = type.GetMethod(candidate.Name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            if (method != null && method.ReturnType == typeof(void)) found.Add(method);
        }
        return found.ToArray();
    }

    // The scheduling words every component uses.
    protected void Invoke(string operation, float delay) => Game.Scheduler.Invoke(this, operation, delay);
    protected void InvokeRepeating(string operation, float delay, float rate) => Game.Scheduler.InvokeRepeating(this, operation, delay, rate);
    protected void CancelInvoke(string operation) => Game.Scheduler.Cancel(this, operation);
    protected void Log(string line) => Game.Log.Write(line);
    protected PreferenceStore Prefs => Game.Prefs;
    protected RandomSource Random => Game.Random;
    protected Tweener Tween => Game.Tweener;
}

/// <summary>A component with a per-frame update (step 3 of the frame).</summary>
public interface IFrameUpdate
{
    void FrameUpdate(float dt);

    /// <summary>
    /// Whether the game must run frames for this update's sake while nothing else happens. An update that
    /// only answers input, physics or scheduled calls says no, and a wait without them is one frame.
    /// </summary>
    bool NeedsFrames => true;
}

/// <summary>A component that hears when the application is paused (true) or resumed (false).</summary>
public interface IApplicationPause
{
    void OnApplicationPause(bool pause);
}
