using BatoArena.Platform;

namespace BatoArena.Minigame;

/// <summary>The names of the climb's scene elements that contacts are told apart by.</summary>
public static class ClimbNames
{
    public const string Wall = "wall", Landing = "Landing";
    public const string CheckPoint = "checkPoint", CheckPoint2 = "checkPoint2";

    /// <summary>The solid parts of the two bars and the four cubes.</summary>
    public static readonly string[] ObstacleParts =
        { "cube1", "cube2", "cube3", "cube4", "barURIGHT", "barDRIGHT", "barULEFT", "barDLEFT" };

    public static bool IsObstaclePart(string name) => Array.IndexOf(ObstacleParts, name) >= 0;

    /// <summary>The markers that send their obstacle back up, in the order of the obstacles.</summary>
    public const string BarDown = "Bar_Down", BarUp = "Bar_Up", Cube1 = "CUBE_1", Cube2 = "CUBE_2", Cube3 = "CUBE_3", Cube4 = "CUBE_4";
}

/// <summary>One run of the climb, from the start control to the return: whether its landing has been scored.</summary>
public sealed class ClimbRun
{
    public bool Landed { get; private set; }

    public void Begin() => Landed = false;

    /// <summary>True the first time the run reaches the landing.</summary>
    public bool Land()
    {
        if (Landed) return false;
        Landed = true;
        return true;
    }

    public void End() => Landed = false;
}

/// <summary>The climb's own interstitial cadence: requested at the second return to the menu, shown at the third.</summary>
public sealed class ClimbAdCadence
{
    public int ToShowCnt { get; private set; }
    public int ToRequestCnt { get; private set; }
    /// <summary>A sign that flips at every return; only the log sees it.</summary>
    public int ForAds { get; private set; } = 1;

    public bool ShouldRequest => ToRequestCnt == 2;
    public bool ShouldShow => ToShowCnt == 3;

    public (int Show, int Request) Return()
    {
        ToShowCnt++;
        ToRequestCnt++;
        return (ToShowCnt, ToRequestCnt);
    }

    public void FlipSign() => ForAds = -ForAds;

    public void Reset() => ToShowCnt = ToRequestCnt = 0;
}

/// <summary>A number's text, made again only when the number changes, so a label set every frame allocates nothing.</summary>
public sealed class CachedText
{
    private readonly string prefix;
    private int last;
    private string? text;

    public CachedText(string prefix = "") => this.prefix = prefix;

    // The same number again is the same text: small enough to be compiled into the caller, which asks every frame.
    public string Of(int value) => text != null && value == last ? text : Make(value);

    private string Make(int value)
    {
        last = value;
        text = prefix.Length == 0 ? NumberFormat.Int(value) : prefix + NumberFormat.Int(value);
        return text;
    }
}
