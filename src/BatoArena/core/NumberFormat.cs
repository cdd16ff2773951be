using System.Globalization;

namespace BatoArena.Core;

/// <summary>How the game writes numbers: whole numbers round an exact half away from zero, integers in plain digits.</summary>
public static class NumberFormat
{
    /// <summary>A float as a whole number, an exact half going away from zero (512.5 is "513", -0.5 is "-1").</summary>
    public static string Whole(float value) => Int((long)MathF.Round(value, MidpointRounding.AwayFromZero));

    public static string Whole(double value) => Int((long)Math.Round(value, MidpointRounding.AwayFromZero));

    /// <summary>Rounds like <see cref="Whole(float)"/> and gives the number.</summary>
    public static int RoundHalfAway(float value) => (int)MathF.Round(value, MidpointRounding.AwayFromZero);

    /// <summary>An integer in plain decimal digits, a leading "-" when negative, no grouping.</summary>
    public static string Int(long value)
    {
        // The numbers a duel writes again and again (health, damage, the countdown) are made once.
        if (value >= CacheMin && value < CacheMax)
        {
            int i = (int)(value - CacheMin);
            return Cache[i] ??= value.ToString(CultureInfo.InvariantCulture);
        }
        return value.ToString(CultureInfo.InvariantCulture);
    }

    private const int CacheMin = -1000, CacheMax = 10000;
    private static readonly string?[] Cache = new string?[CacheMax - CacheMin];

    /// <summary>A percentage: the integer followed by "%".</summary>
    public static string Percent(int value) => Int(value) + "%";
}
