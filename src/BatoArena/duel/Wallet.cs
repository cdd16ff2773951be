namespace BatoArena.Duel;

/// <summary>Wallet arithmetic: 32-bit signed, no floor at 0, held at the ends of the range instead of wrapping.</summary>
public static class Wallet
{
    public static int Add(int balance, int amount) => (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);
    public static int Subtract(int balance, int amount) => (int)Math.Clamp((long)balance - amount, int.MinValue, int.MaxValue);
}
