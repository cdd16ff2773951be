using System.Globalization;

namespace BatoArena.Platform;

/// <summary>How the game writes numbers: whole numbers round an exact half away from zero, integers in plain digits.</summary>
public static class NumberFormat
{
    /// <summary>A float as a whole number, an exact half going away from zero (512.5 is "513", -0.5 is "-1").</summary>
    public static string Whole(float value) => Int(WholeNumber(value));

    /// <summary>The number <see cref="Whole(float)"/> writes.</summary>
    public static long WholeNumber(float value) => (long)MathF.Round(value, MidpointRounding.AwayFromZero);

    public static string Whole(double value) => Int((long)Math.Round(value, MidpointRounding.AwayFromZero));

    /// <summary>Rounds like <see cref="Whole(float)"/> and gives the number.</summary>
    public static int RoundHalfAway(float value) => (int)MathF.Round(value, MidpointRounding.AwayFromZero);

    /// <summary>An integer in plain decimal digits, a leading "-" when negative, no grouping.</summary>
    public static string Int(long value) =>
        value >= CacheMin && value < CacheMax ? Cache[value - CacheMin] : value.ToString(CultureInfo.InvariantCulture);

    // The numbers the game writes again and again (health, damage, coins, the countdown, a drawn opponent's stats) are
    // all written once, up front (about 0.3 MB), so that no frame of play writes one.
    private const int CacheMin = -1000, CacheMax = 10000;
    private static readonly string[] Cache = MakeCache();

    private static string[] MakeCache()
    {
        var cache = new string[CacheMax - CacheMin];
        for (int i = 0; i < cache.Length; i++) cache[i] = (i + CacheMin).ToString(CultureInfo.InvariantCulture);
        return cache;
    }

    /// <summary>A percentage: the integer followed by "%".</summary>
    public static string Percent(int value) => value >= 0 && value < Percents.Length ? Percents[value] : Int(value) + "%";

    // The chances the duel shows (0 to 100 %), written once.
    private static readonly string[] Percents = Enumerable.Range(0, 101).Select(i => Int(i) + "%").ToArray();
}

/// <summary>
/// A fixed text followed by an integer ("ROUND =  3"), for lines the game logs in the middle of play: the lines of
/// the small numbers are all written up front, so logging one makes no garbage; any other number is written as it comes.
/// </summary>
public sealed class NumberedText
{
    private readonly string prefix;
    private readonly string[] made;

    public NumberedText(string prefix, int count = 64)
    {
        this.prefix = prefix;
        made = new string[count];
        for (int i = 0; i < count; i++) made[i] = prefix + NumberFormat.Int(i);
    }

    public string Of(long value) => value >= 0 && value < made.Length ? made[value] : prefix + NumberFormat.Int(value);
}
