namespace BatoArena.Duel;

/// <summary>A card of the hand, or the face the opponent turns over.</summary>
public enum Card { Rock, Paper, Scissors }

public static class Cards
{
    /// <summary>A card beats the one just before it, going round: paper beats rock, scissors paper, rock scissors.</summary>
    public static bool Beats(Card a, Card b) => ((int)a - (int)b + 3) % 3 == 1;

    /// <summary>The card that <paramref name="card"/> beats.</summary>
    public static Card BeatenBy(Card card) => (Card)(((int)card + 2) % 3);

    /// <summary>The card that beats <paramref name="card"/>.</summary>
    public static Card Beating(Card card) => (Card)(((int)card + 1) % 3);
}
