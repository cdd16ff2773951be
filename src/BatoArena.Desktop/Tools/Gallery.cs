using System.Globalization;
using System.Net;
using System.Text;
using BatoArena.Desktop.Render;
using BatoArena.Platform;
using Raylib_cs;

namespace BatoArena.Desktop.Tools;

/// <summary>
/// --gallery DIR: a picture of every screen and state of the game at the phone's two sizes, and an index page.
/// Each picture starts from a fresh game in memory and is played to its moment through the game's own controls.
/// </summary>
public static class Gallery
{
    /// <summary>The phone's two sizes, and a landscape window where the arena goes on beside the game.</summary>
    public static readonly (int W, int H)[] Sizes = { (540, 960), (1080, 1920), (1280, 720) };

    /// <summary>The gallery's list of layout faults, beside the pictures.</summary>
    public const string LayoutFile = "layout.txt";
    /// <summary>The folder of the gallery's balance report, and how many duels it plays.</summary>
    public const string ReportFolder = "report";
    public const int ReportDuels = 1200;

    public static int Run(DesktopOptions o, string dir)
    {
        Directory.CreateDirectory(dir);
        // The window library's own chatter stays out of the console unless asked for.
        Raylib.SetTraceLogLevel(o.Verbose ? TraceLogLevel.Info : TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(360, 640, "Bato Arena gallery");
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException("The window library could not open a window for the gallery.");
        var cards = Art.UiArt.Bake();
        // With --draw-direct every art is drawn as shapes, twice as large and averaged down: the pictures to compare with.
        var renderer = new Renderer { Uncached = o.DrawDirect, Cards = cards };
        renderer.LoadFont(o.Font, line => Console.WriteLine(line));
        var icon = Art.GameIcon.Render(256, cards);
        Raylib.ExportImage(icon, Path.Combine(dir, Art.GameIcon.FileName));
        Raylib.UnloadImage(icon);
        var targets = Sizes.Select(s => Raylib.LoadRenderTexture(s.W, s.H)).ToArray();
        var layout = new LayoutCheck(renderer.Text, FighterExtents.Measure());
        var faults = new List<string>();
        var made = new List<(GalleryShot Shot, string[] Files)>();
        var failed = new List<(GalleryShot Shot, string Why)>();
        try
        {
            foreach (var shot in GalleryShots.All())
            {
                using var game = GalleryStage.Play(shot, o, renderer, out string? why);
                if (why != null)
                {
                    failed.Add((shot, why));
                    Console.WriteLine($"gallery: {shot.Name}: {why}");
                    continue;
                }
                var files = new string[Sizes.Length];
                for (int i = 0; i < Sizes.Length; i++)
                {
                    files[i] = $"{shot.Name}-{Sizes[i].W}x{Sizes[i].H}.png";
                    Capture(renderer, game.Host, targets[i], Sizes[i], Path.Combine(dir, files[i]));
                    foreach (var fault in layout.Faults(game.Host, View.For(Sizes[i].W, Sizes[i].H, game.Host.Camera)))
                        faults.Add($"{Path.GetFileNameWithoutExtension(files[i])}: {fault}");
                }
                made.Add((shot, files));
            }
        }
        finally
        {
            foreach (var t in targets) Raylib.UnloadRenderTexture(t);
            renderer.Dispose();
            cards?.Dispose();
            Raylib.CloseWindow();
        }
        // A small balance report beside the screens, shown with them: its pictures change when the rules do.
        int seed = o.Seed ?? 1;
        var report = BalanceReport.Write(BalanceReport.Play(ReportDuels, seed, 0, gameSeed => new GameOptions
        {
            Seed = gameSeed,
            LogKeep = 2_000,
            Online = !o.Offline,
            Leaderboard = replies => new UnconfiguredLeaderboardService(replies),
            Audio = new SilentAudioOutput(),
        }), Path.Combine(dir, ReportFolder), seed);
        File.WriteAllText(Path.Combine(dir, "index.html"), Index(made, failed, faults, report.Figures));
        // One line a fault of the layout: what is covered or cut, in which picture.
        File.WriteAllLines(Path.Combine(dir, LayoutFile), faults);
        Console.WriteLine($"gallery: {made.Count} screens, {made.Count * Sizes.Length} pictures in {Path.GetFullPath(dir)}" +
            (failed.Count > 0 ? $"; {failed.Count} could not be reached" : "") +
            (faults.Count > 0 ? $"; {faults.Count} layout faults in {LayoutFile}" : ""));
        return failed.Count == 0 ? 0 : 1;
    }

    private static void Capture(Renderer renderer, GameHost host, RenderTexture2D target, (int W, int H) size, string path)
    {
        var view = View.For(size.W, size.H, host.Camera);
        Raylib.BeginTextureMode(target);
        renderer.Target = target;
        renderer.SmoothDirect = true;
        renderer.Focused = host.Context.Hints.PadLast ? host.Focus.Current() : null;
        renderer.Draw(host, view);
        renderer.Target = null;
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        // The picture is opaque; blending leaves partial alpha in the texture that a PNG viewer would show.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    private static string Index(List<(GalleryShot Shot, string[] Files)> made, List<(GalleryShot Shot, string Why)> failed, List<string> faults,
        IReadOnlyList<(string Name, string Line)> report)
    {
        var html = new StringBuilder();
        html.Append("<!doctype html>\n<html><head><meta charset=\"utf-8\"><title>Bato Arena: every screen</title>\n");
        html.Append("<style>body{background:#171030;color:#eee;font-family:sans-serif}figure{display:inline-block;margin:8px;width:200px;vertical-align:top}");
        html.Append("img{width:200px;border:2px solid #f2c14e;border-radius:6px}figcaption{font-size:13px}a{color:#f2c14e}</style></head><body>\n");
        html.Append("<h1>Bato Arena: every screen</h1>\n");
        foreach (var group in made.GroupBy(m => m.Shot.Group))
        {
            html.Append("<h2>").Append(WebUtility.HtmlEncode(group.Key)).Append("</h2>\n");
            foreach (var (shot, files) in group)
            {
                html.Append("<figure><a href=\"").Append(files[^1]).Append("\"><img src=\"").Append(files[0]).Append("\" alt=\"")
                    .Append(WebUtility.HtmlEncode(shot.Caption)).Append("\"></a><figcaption>")
                    .Append(WebUtility.HtmlEncode(shot.Caption)).Append("<br>");
                for (int i = 0; i < files.Length; i++)
                    html.Append("<a href=\"").Append(files[i]).Append("\">").Append(Sizes[i].W.ToString(CultureInfo.InvariantCulture)).Append('×')
                        .Append(Sizes[i].H.ToString(CultureInfo.InvariantCulture)).Append("</a> ");
                html.Append("</figcaption></figure>\n");
            }
        }
        html.Append("<h2>Balance report</h2>\n<p><a href=\"").Append(ReportFolder).Append("/index.html\">The report's page</a>, ")
            .Append(ReportDuels.ToString(CultureInfo.InvariantCulture)).Append(" duels.</p>\n");
        foreach (var (name, line) in report)
            html.Append("<figure><a href=\"").Append(ReportFolder).Append('/').Append(name).Append(".png\"><img src=\"").Append(ReportFolder).Append('/').Append(name)
                .Append(".png\" alt=\"").Append(WebUtility.HtmlEncode(name)).Append("\"></a><figcaption>").Append(WebUtility.HtmlEncode(line)).Append("</figcaption></figure>\n");
        if (failed.Count > 0)
        {
            html.Append("<h2>Not reached</h2><ul>\n");
            foreach (var (shot, why) in failed) html.Append("<li>").Append(WebUtility.HtmlEncode(shot.Name + ": " + why)).Append("</li>\n");
            html.Append("</ul>\n");
        }
        if (faults.Count > 0)
        {
            html.Append("<h2>Layout faults</h2><ul>\n");
            foreach (var fault in faults) html.Append("<li>").Append(WebUtility.HtmlEncode(fault)).Append("</li>\n");
            html.Append("</ul>\n");
        }
        html.Append("</body></html>\n");
        return html.ToString();
    }
}
