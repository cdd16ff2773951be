namespace BatoArena.Core;

/// <summary>Puts every class-level field of the game back to false or 0, as at a fresh launch.</summary>
public static class GameStatics
{
    private static readonly List<Action> resets = new();

    /// <summary>Each class with shared state registers its reset once.</summary>
    public static void Register(Action reset)
    {
        lock (resets) resets.Add(reset);
    }

    public static void ResetAll()
    {
        GameStaticsRegistry.EnsureRegistered();
        lock (resets) foreach (var r in resets) r();
    }
}
