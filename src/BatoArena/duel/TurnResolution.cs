namespace BatoArena.Duel;

/// <summary>Who strikes at the end of a turn.</summary>
public enum Striker { Nobody, Player, Opponent }

/// <summary>
/// What the cards of a turn decide: who strikes, and whether the winning card is held up (a turn won without a
/// pick of the player's is the opponent's without a highlight).
/// </summary>
public readonly record struct TurnResolution(Striker Striker, bool Highlighted)
{
    /// <summary>The player's pick (none when no card was picked) against the opponent's face.</summary>
    public static TurnResolution Of(Card? pick, Card face)
    {
        if (pick is not { } card) return new(Striker.Opponent, Highlighted: false);
        if (card == face) return new(Striker.Nobody, Highlighted: false);
        return Cards.Beats(face, card) ? new(Striker.Opponent, Highlighted: true) : new(Striker.Player, Highlighted: true);
    }
}
