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
        string dir = Directory.CreateTempSubdirectory("bato-font-").FullName;
        var args = new List<string> { "--data-dir", dir, "--frames", "2", "--verbose" };
        args.AddRange(fontOptions);
        var run = WindowRun.Run(TimeSpan.FromMinutes(2), args.ToArray());
        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        var line = run.Output.Split('\n').Single(l => l.Contains("Font: ", StringComparison.Ordinal));
        Assert.EndsWith(used, line.TrimEnd());
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans-Bold.LICENSE.txt")), "the font's licence ships beside it");
    }
}
