namespace BatoArena.Duel;

/// <summary>
/// How a duel ended for the player: won or lost, the rating it changes by and the coins it pays. The amounts are
/// drawn where the duel decides them (the coins at the opponent's knockout, a defeat's rating at the player's, a
/// victory's rating when the table is cleared), each from its range here.
/// </summary>
public readonly record struct DuelResult(bool Won, int RatingChange, int Coins)
{
    /// <summary>Ranges to draw from, the lower bound included and the upper one not.</summary>
    public static readonly (int Min, int Max) VictoryCoins = (70, 100), VictoryRating = (15, 17), DefeatRating = (-12, -9);

    /// <summary>Coins of a lost duel.</summary>
    public const int DefeatCoins = 5;

    public static DuelResult Victory(int coins, int rating) => new(true, rating, coins);

    public static DuelResult Defeat(int rating) => new(false, rating, DefeatCoins);
}
