namespace BatoArena.Leaderboard.Storage;

/// <summary>The arithmetic of a summing statistic.</summary>
public static class Statistic
{
    /// <summary>The sum, held at the end of the 32-bit range it would leave (as the game's wallet does).</summary>
    public static int Add(int stored, int change) => (int)Math.Clamp((long)stored + change, int.MinValue, int.MaxValue);
}
