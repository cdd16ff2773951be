namespace BatoArena.Desktop.Tests;

[Collection("window")]
public class FontWindowTests
{
    public static TheoryData<string[], string> Fonts => new()
    {
        // the font options, the font file the game reports using
        { Array.Empty<string>(), Path.Combine("Assets", "Fonts", "DejaVuSans-Bold.ttf") },
        { new[] { "--font", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf" }, "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf" },
        // A font that is not there falls back to the game's own, not to the pixel font.
        { new[] { "--font", "/no/such/font.ttf" }, Path.Combine("Assets", "Fonts", "DejaVuSans-Bold.ttf") },
    };

    [XvfbTheory]
    [MemberData(nameof(Fonts))]
    public void The_game_writes_in_its_own_font_unless_told_another(string[] fontOptions, string used)
    {
        if (fontOptions.Length > 1 && fontOptions[1].StartsWith("/usr/") && !File.Exists(fontOptions[1])) return;
        using var data = new TempFolder("bato-font-");
        string dir = data.Path;
        var args = new List<string> { "--data-dir", dir, "--frames", "2", "--verbose" };
        args.AddRange(fontOptions);
        var run = WindowRun.Run(TimeSpan.FromMinutes(2), args.ToArray());
        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        var line = run.Output.Split('\n').Single(l => l.Contains("Font: ", StringComparison.Ordinal));
        Assert.EndsWith(used, line.TrimEnd());
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans-Bold.LICENSE.txt")), "the font's licence ships beside it");
    }
}

[Collection("window")]
public class SmallWindowTests
{
    private static Png Menu(string size)
    {
        using var data = new TempFolder("bato-small-");
        string dir = data.Path;
        string shot = Path.Combine(dir, "menu.png");
        var run = WindowRun.Run(TimeSpan.FromMinutes(2), "--data-dir", dir, "--offline", "--seed", "3", "--fixed-step", "--no-sound",
            "--frames", "30", "--size", size, "--screenshot", shot);
        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        return Png.Read(shot);
    }

    /// <summary>Parts of the menu by their place in the window: the title's letters, the battle button's word, the wallet's coin.</summary>
    private static readonly (string Name, float X0, float Y0, float X1, float Y1, bool Gold)[] Parts =
    {
        ("title letters", 0.15f, 0.055f, 0.85f, 0.125f, false),
        ("battle word", 0.25f, 0.83f, 0.75f, 0.895f, false),
        ("wallet coin", 0.01f, 0.008f, 0.08f, 0.05f, true),
    };

    [XvfbFact]
    public void A_small_window_shows_the_texts_and_coin_of_the_large_one()
    {
        // Drawn at half size, the font and the card atlas are read from their smaller levels: those must hold
        // the same pictures, halved (an empty level shows as nothing: plates without words, a wallet without coin).
        var small = Menu("270x480");
        var large = Menu("540x960");
        foreach (var (name, x0, y0, x1, y1, gold) in Parts)
        {
            double inSmall = Share(small, x0, y0, x1, y1, gold), inLarge = Share(large, x0, y0, x1, y1, gold);
            Assert.True(inLarge > 0.03, $"{name}: the large window shows it on only {inLarge:P1} of its place");
            // Letters, not white blocks: the font's atlas is read as white with its coverage as alpha.
            if (!gold) Assert.True(inLarge < 0.25 && inSmall < 0.25, $"{name}: white on {inLarge:P1} and {inSmall:P1} of its place, blocks rather than letters");
            Assert.True(inSmall > inLarge / 2, $"{name}: {inSmall:P1} of its place in the small window, {inLarge:P1} in the large one");
        }
    }

    /// <summary>The share of a box (in fractions of the picture) that is near white, or gold.</summary>
    private static double Share(Png p, float x0, float y0, float x1, float y1, bool gold)
    {
        int hits = 0, all = 0;
        for (int y = (int)(y0 * p.Height); y < (int)(y1 * p.Height); y++)
            for (int x = (int)(x0 * p.Width); x < (int)(x1 * p.Width); x++)
            {
                var (r, g, b) = p.At(x, y);
                all++;
                if (gold ? r > 200 && g > 140 && b < 110 : r > 200 && g > 200 && b > 200) hits++;
            }
        return hits / (double)all;
    }
}
