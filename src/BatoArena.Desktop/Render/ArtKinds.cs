using System.Numerics;
using BatoArena.Desktop.Art;
using BatoArena.Platform;
using Raylib_cs;

namespace BatoArena.Desktop.Render;

/// <summary>Everything the drawing of one node may read, set by the renderer for that node.</summary>
public readonly struct ArtDraw
{
    public SceneNode Node { get; init; }
    /// <summary>The node's centre in window pixels.</summary>
    public Vector2 Centre { get; init; }
    /// <summary>Window pixels per unit of the node's space.</summary>
    public float Unit { get; init; }
    /// <summary>The node's scale with its parents'.</summary>
    public Vector2 Scale { get; init; }
    /// <summary>Degrees, with the parents' rotation.</summary>
    public float Rotation { get; init; }
    public float Alpha { get; init; }
    /// <summary>The node's box in window pixels.</summary>
    public float W { get; init; }
    public float H { get; init; }
    /// <summary>Window pixels per canvas unit (line widths, outlines).</summary>
    public float S { get; init; }
    /// <summary>Seconds of the animation clock; always 0 for art that does not move, so still art cannot go stale.</summary>
    public float Time { get; init; }
    /// <summary>The pointer is over this node, and is held down on it.</summary>
    public bool Hovered { get; init; }
    public bool Pressed { get; init; }
    /// <summary>The window, the canvas in it and the camera.</summary>
    public View View { get; init; }
    /// <summary>The node's text field takes the typing.</summary>
    public bool Focused { get; init; }
    public int WindowWidth { get; init; }
    public int WindowHeight { get; init; }
    /// <summary>The figure sprites, or null when drawing everything afresh.</summary>
    public SpriteCache? Sprites { get; init; }
    /// <summary>The painter of the fighters' figures.</summary>
    public FighterArt Fighters { get; init; }
    /// <summary>The cards, emblems and coin baked once, or null to draw them as shapes.</summary>
    public UiArt.Atlas? Cards { get; init; }
    /// <summary>The motions the picture adds after a change (sliding bars).</summary>
    public LiveLooks Looks { get; init; }
    /// <summary>Under a dialog's dim, the moment of its animation a figure holds (null: it plays on).</summary>
    public float? HeldPose { get; init; }

    public Rectangle Box => new(Centre.X - W / 2, Centre.Y - H / 2, W, H);
    public Rectangle BoxAt(Vector2 c, float w, float h) => new(c.X - w / 2, c.Y - h / 2, w, h);
}

public delegate void ArtDrawer(ArtDraw d);

/// <summary>Everything the drawing of a node's text may read.</summary>
public readonly struct TextDraw
{
    /// <summary>The label whose text is drawn (the node's own, or the one it repeats).</summary>
    public TextLabel Label { get; init; }
    public Vector2 At { get; init; }
    public float PixelSize { get; init; }
    public float BoxWidth { get; init; }
    public Color Colour { get; init; }
    public float Alpha { get; init; }
    /// <summary>The animation clock, for art that moves or settles; 0 otherwise.</summary>
    public float Time { get; init; }
    public float S { get; init; }
    public TextPainter Painter { get; init; }
    public LiveLooks Looks { get; init; }
}

public delegate void TextStyle(TextDraw t);

/// <summary>
/// One kind of art: how it draws, whether it moves by itself (it gets the clock and is drawn as shapes every
/// frame), whether it is live (a figure of the world, drawn from the sprite cache), and how far beyond its box
/// it may paint (the room it takes in the atlas).
/// </summary>
public sealed record ArtKind(string Name, ArtDrawer Draw)
{
    public bool Moves { get; init; }
    /// <summary>
    /// For art that moves: the part of it that does not, drawn first and without the clock. The renderer keeps
    /// it baked in the atlas and draws only <see cref="Draw"/> (the motion) as shapes every frame.
    /// </summary>
    public ArtDrawer? Still { get; init; }
    /// <summary>
    /// Art that veils the whole window: a backdrop (the menu's, nearly opaque; the versus screen's, opaque), whose
    /// backdrops under it draw only their still part, kept in one picture with the veil; or a dialog's dim, fully
    /// shown, under which every backdrop stands still (its motion would hardly show through).
    /// </summary>
    public bool Veils { get; init; }
    /// <summary>Moves for a while after the game changes it (a bar sliding to its new fill); the renderer's looks say while.</summary>
    public bool Settles { get; init; }
    /// <summary>The art shows the pointer over it and pressing it itself; other controls get a ring.</summary>
    public bool ShowsHover { get; init; }
    /// <summary>How the node's text is drawn, when this art draws it its own way (null: the plain outlined label).</summary>
    public TextStyle? Text { get; init; }
    public bool Live { get; init; }
    /// <summary>The drawn extent as a multiple of the node's box; infinity for art that covers the window.</summary>
    public float Reach { get; init; } = 1f;
    /// <summary>False for still art that is not baked into the atlas: it has a cache of its own, or it is one plain shape.</summary>
    public bool Baked { get; init; } = true;
    /// <summary>Whether the renderer bakes this art once and shows it as a quad: still art whose picture stays within its reach.</summary>
    public bool Bakes => Baked && !Moves && !Settles && !Live && float.IsFinite(Reach);
}

/// <summary>
/// The table of every kind of art the renderer knows. A node's <see cref="SceneNode.Art"/> names its row.
/// A new kind is one row here or in another part of this class (the climb's rows are in their own file;
/// the drawing may live in a file of its own under Art/); a test checks that every art the scene uses has a row.
/// </summary>
public static partial class ArtKinds
{
    private static readonly Dictionary<string, ArtKind> table = Build(ClimbRows(), 
        new("fighter", Fighter) { Moves = true, Live = true },
        new("ko", d => d.Fighters.DrawKnockedOut(d.Node.ArtIndex, d.Time, d.Centre, d.Unit, d.Scale.X, d.Scale.Y, d.Alpha)) { Moves = true, Live = true },
        new("particles", Particles) { Moves = true, Live = true, Reach = 2f },
        // A card's body is a picture of its own already (the card atlas); its glow and its turn change as it plays.
        new("card", Card) { Reach = 1.6f, ShowsHover = true, Baked = false },
        new("emblem", d => UiArt.DrawEmblem((EmblemKind)Math.Clamp(d.Node.ArtIndex, 0, 2), d.Centre, MathF.Min(d.W, d.H), d.Alpha, d.Cards)) { Reach = 1.2f },
        new("coin", Coin) { Reach = 1.1f },
        new("panel", d => Paint.Panel(d.Box, d.S, d.Alpha)) { Reach = 1.2f },
        new("button", Button) { Reach = 1.2f, ShowsHover = true },
        new("nameplate", d => Paint.Plate(d.Box, d.S, d.Alpha)) { Reach = 1.2f },
        new("wallet", d => Paint.Pill(d.Box, d.S, d.Alpha)) { Reach = 1.2f },
        new("cover", d => Paint.Cover(d.Box, d.S, d.Alpha)) { Reach = 1.2f },
        new("keycap", d => Paint.KeyCap(d.Box, d.S, d.Alpha)) { Reach = 1.2f },
        new("toast", d => Paint.Toast(d.Box, d.S, d.Alpha)) { Reach = 1.2f },
        // The banner strip is 1040 by 120: its moving picture is the square at its left end.
        new("ad-banner", d => AdArt.BannerMotion(d.Node.ArtIndex, d.Box, d.S, d.Alpha, d.Time, d.Fighters)) { Moves = true, Reach = 1.1f, Still = d => AdArt.BannerStill(d.Node.ArtIndex, d.Box, d.S, d.Alpha) },
        new("ad-full", d => AdArt.Poster(d.Node.ArtIndex, d.Box, d.S, d.Alpha, d.Time, d.Fighters)) { Moves = true, Reach = 1.1f },
        // Texts with a look of their own: damage numbers pop over everything, coins count up.
        new("damage-text", _ => { }) { Settles = true, Reach = float.PositiveInfinity, Text = t => t.Looks.DamageText(t.Painter, t.Label, t.At, t.PixelSize, t.BoxWidth, t.Colour, t.Alpha, t.Time, t.S) },
        new("count-up", _ => { }) { Settles = true, Reach = 1.5f, Text = t => t.Looks.CountUp(t.Painter, t.Label, t.At, t.PixelSize, t.BoxWidth, t.Colour, t.Alpha, t.Time) },
        new("arrow", Arrow) { Reach = 1.3f, ShowsHover = true },
        new("dim", d => Paint.Dim(d.WindowWidth, d.WindowHeight, d.Alpha)) { Reach = float.PositiveInfinity, Veils = true },
        new("menu-bg", d => Backdrops.MenuLife(d.Box, d.Time, d.Alpha)) { Moves = true, Still = d => Backdrops.MenuStill(d.Box, d.Alpha), Veils = true },
        new("versus-bg", d => Backdrops.VersusLife(d.Box, d.Time, d.Alpha)) { Moves = true, Still = d => Backdrops.VersusStill(d.Box, d.Alpha), Veils = true },
        new("arena", d => ArenaArt.Life(d.Node.ArtIndex, d.Box, d.Time, d.Alpha)) { Moves = true, Still = d => ArenaArt.Still(d.Node.ArtIndex, d.Box, d.Alpha) },
        new("arena-icon", d => ArenaIcon(d, still: false)) { Moves = true, Reach = 1.1f, Still = d => ArenaIcon(d, still: true) },
        new("pedestal", Pedestal) { Reach = 1.2f },
        new("emblem-holder", d =>
        {
            Paint.Circle(d.Centre, MathF.Min(d.W, d.H) * 0.56f, Paint.A(Paint.Outline, d.Alpha));
            Paint.Circle(d.Centre, MathF.Min(d.W, d.H) * 0.5f, Paint.A(Paint.PanelTop, d.Alpha));
        }) { Reach = 1.2f },
        new("stat-icon", StatIcon) { Reach = 1.1f },
        new("badge-max", BadgeMax) { Reach = 1.2f },
        new("level-up", LevelUp) { Moves = true, Reach = 1.5f },
        new("loading", Loading) { Moves = true, Reach = 2f },
        new("versus-mark", d => Paint.Star(d.Centre, MathF.Min(d.W, d.H) * 0.6f * (1 + 0.05f * MathF.Sin(d.Time * 5)), new Color(255, 190, 40, 255), d.Alpha, -90 + d.Time * 10)) { Moves = true, Reach = 1.4f },
        new("badge-victory", BadgeVictory) { Moves = true, Reach = 1.4f },
        new("badge-defeat", BadgeDefeat) { Reach = 1.2f },
        new("bag", Bag) { Reach = 1.1f },
        new("emoji", d => EmojiArt.Draw(d.Node.ArtIndex, d.Centre, MathF.Min(d.W, d.H) * 0.42f, d.Alpha)) { Reach = 1.1f },
        new("emoji-button", d => MenuArt.EmojiButton(d.Centre, MathF.Min(d.W, d.H), d.S, d.Alpha, d.Pressed)) { Reach = 1.2f },
        new("emoji-holder", d => MenuArt.Holder(d.Centre, MathF.Min(d.W, d.H), d.S, d.Alpha, d.Time)) { Moves = true, Reach = 1.3f },
        new("menu-icon", d => MenuArt.RoundIcon(d.Node.ArtIndex, d.Centre, MathF.Min(d.W, d.H), d.S, d.Alpha, d.Pressed)) { Reach = 1.2f },
        new("close", d => MenuArt.Close(d.Centre, MathF.Min(d.W, d.H), d.S, d.Alpha, d.Pressed)) { Reach = 1.2f },
        new("hint", d => MenuArt.Hint(d.Box, d.S, d.Alpha, d.Time)) { Moves = true, Reach = 1.5f },
        new("arena-preview", d => MenuArt.ArenaPreviewMotion(d.Node.ArtIndex, d.Box, d.S, d.Time, d.Alpha)) { Moves = true, Reach = 1.2f, Still = d => MenuArt.ArenaPreviewStill(d.Node.ArtIndex, d.Box, d.S, d.Alpha) },
        new("title", Title) { Reach = 1.2f },
        new("bar-frame", BarFrame) { Reach = 1.3f },
        new("bar-fill", BarFill) { Settles = true, Reach = 1.1f },
        // The online windows: the name plate and field, the rows of the board, the notice without a network.
        new("username-plate", d => OnlineArt.NamePlate(d.Box, d.S, d.Alpha, d.Hovered, d.Pressed)) { Reach = 1.2f, ShowsHover = true },
        // The field moves: its caret blinks while it takes the typing.
        new("text-field", d => OnlineArt.TextField(d.Box, d.S, d.Alpha, d.Focused)) { Moves = true, Reach = 1.2f },
        new("board-row", d => OnlineArt.BoardRow(d.Box, d.S, d.Alpha, d.Node.SiblingIndex, d.Node.ArtIndex == BatoArena.Online.LeaderboardManager.OwnRowLook)) { Reach = 1.2f },
        new("own-row", d => OnlineArt.OwnRow(d.Box, d.S, d.Alpha)) { Reach = 1.2f },
        new("notice", d => OnlineArt.Notice(d.Box, d.S, d.Alpha)) { Reach = 1.2f },
        new("bonus-bag", d => MenuArt.BonusBag(d.Centre, MathF.Min(d.W, d.H), d.S, d.Alpha, d.Time, d.Pressed, d.Cards)) { Moves = true, Reach = 1.3f }
    );

    private static Dictionary<string, ArtKind> Build(ArtKind[] more, params ArtKind[] kinds)
    {
        var d = new Dictionary<string, ArtKind>(StringComparer.Ordinal);
        foreach (var k in kinds.Concat(more))
            if (!d.TryAdd(k.Name, k)) throw new InvalidOperationException($"The art '{k.Name}' has two rows.");
        return d;
    }

    public static IReadOnlyCollection<ArtKind> All => table.Values;

    /// <summary>The row of an art, or null for a name the table does not have.</summary>
    public static ArtKind? Find(string? art) => art != null && table.TryGetValue(art, out var k) ? k : null;

    /// <summary>What an art that has no row draws: a loud box, so that it shows in any screenshot.</summary>
    public static readonly ArtKind Unknown = new("?", d =>
    {
        Raylib.DrawRectangleRec(d.Box, Paint.A(new Color(255, 0, 255, 160), d.Alpha));
        Raylib.DrawRectangleLinesEx(d.Box, 3, Paint.A(new Color(0, 0, 0, 255), d.Alpha));
    });

    // ---- the drawings that take more than a line ----

    private static void Fighter(ArtDraw d)
    {
        var (pose, t) = PoseOf(d.Node.Animator);
        if (d.HeldPose is { } heldAt) t = heldAt;
        if (d.Sprites == null) d.Fighters.Draw(d.Node.ArtIndex, pose, t, d.Centre, d.Unit, d.Scale.X, d.Scale.Y, d.Alpha, d.Rotation);
        else d.Sprites.DrawFighter(d.Node.ArtIndex, pose, t, d.Node.Animator?.CurrentLength ?? 1f, d.Centre, d.Unit, d.Scale.X, d.Scale.Y, d.Alpha, d.Rotation);
    }

    public static (FighterPose Pose, float Time) PoseOf(CharacterAnimator? a)
    {
        if (a == null) return (FighterPose.Idle, 0);
        string s = a.CurrentState;
        var pose = s.EndsWith("Rock", StringComparison.Ordinal) ? FighterPose.Rock
            : s.EndsWith("Paper", StringComparison.Ordinal) ? FighterPose.Paper
            : s.EndsWith("Scissor", StringComparison.Ordinal) ? FighterPose.Scissor
            : s.EndsWith("Hit", StringComparison.Ordinal) ? FighterPose.Hit
            : FighterPose.Idle;
        return (pose, a.NormalizedTime);
    }

    private static void Particles(ArtDraw d)
    {
        for (int i = 0; i < 12; i++)
        {
            float a = i * 0.523f + d.Time * 4;
            float r = (0.25f + ((d.Time * 2 + i * 0.37f) % 1f) * 0.45f) * d.Unit;
            var p = d.Centre + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r * 0.8f);
            Paint.Circle(p, (0.05f + (i % 3) * 0.015f) * d.Unit, Paint.A(new Color((byte)255, (byte)(40 + i * 12), (byte)40, (byte)230), d.Alpha));
        }
    }

    private static void Card(ArtDraw d)
    {
        float sy = MathF.Abs(d.Scale.Y);
        if (sy <= 0.001f) return;
        var c = d.Centre;
        // A card under the pointer rises a little, and sinks back while pressed.
        if (d.Node.Control != null && d.Hovered) c.Y -= (d.Pressed ? 4 : 14) * d.S;
        var r = d.BoxAt(c, d.Node.Size.X * d.Unit * sy, d.Node.Size.Y * d.Unit * sy);
        float glow = Math.Clamp((sy - 1.05f) / 0.2f, 0, 1);
        UiArt.DrawCard((CardFace)Math.Clamp(d.Node.ArtIndex, 0, 3), r, -d.Rotation, d.Scale.X / sy, d.Alpha, glow, d.Cards);
    }

    private static void Coin(ArtDraw d)
    {
        float radius = MathF.Min(d.W, d.H) / 2;
        UiArt.DrawCoin(d.Centre, radius, d.Alpha, d.Cards);
        if (d.Node.Image is { } img && (img.color.R < 0.99f || img.color.G < 0.99f || img.color.B < 0.99f))
            Paint.Circle(d.Centre, radius * 1.05f, Paint.A(new Color((byte)(img.color.R * 255), (byte)(img.color.G * 255), (byte)(img.color.B * 255), (byte)150), d.Alpha * img.color.A));
    }

    private static void Button(ArtDraw d)
    {
        var r = d.Box;
        bool ready = d.Node.LooksEnabled?.Invoke() ?? true;
        Paint.Button(r, ready ? d.Node.ArtIndex : Paint.GreyButton, d.S, d.Alpha, d.Pressed);
        if (d.Hovered && !d.Pressed)
            Raylib.DrawRectangleRoundedLinesEx(r, 0.5f, 10, MathF.Max(1, 3 * d.S), Paint.A(new Color(255, 255, 255, 140), d.Alpha));
    }

    private static void Arrow(ArtDraw d)
    {
        float grow = d.Hovered && !d.Pressed ? 1.08f : 1f;
        var r = d.BoxAt(d.Centre + new Vector2(0, d.Pressed ? 6 * d.S : 0), d.W * grow, d.H * grow);
        Paint.Arrow(r, d.Node.ArtIndex != 0, d.S, d.Alpha);
    }

    /// <summary>The chosen arena in a small window: its still picture, or what moves in it and the frame over that.</summary>
    private static void ArenaIcon(ArtDraw d, bool still)
    {
        var r = d.Box;
        var arena = new Rectangle(r.X - r.Width * 0.1f, r.Y - r.Height * 0.9f, r.Width * 1.2f, r.Height * 2.1f);
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        if (still) ArenaArt.Still(d.Node.ArtIndex, arena, d.Alpha);
        else ArenaArt.Life(d.Node.ArtIndex, arena, d.Time, d.Alpha);
        Raylib.EndScissorMode();
        if (!still)
        {
            Raylib.DrawRectangleRoundedLinesEx(r, 0.25f, 8, MathF.Max(1, 4 * d.S), Paint.A(Paint.GoldEdge, d.Alpha));
            MenuArt.ArenaIconMark(r, d.S, d.Alpha);
        }
    }

    private static void Pedestal(ArtDraw d)
    {
        var c = d.Centre;
        float w = d.W, h = d.H;
        Paint.Ellipse((int)c.X, (int)c.Y, w * 0.55f, h * 0.5f, Paint.A(new Color(40, 26, 90, 255), d.Alpha));
        Paint.Ellipse((int)c.X, (int)(c.Y - h * 0.12f), w * 0.5f, h * 0.36f, Paint.A(new Color(90, 70, 190, 255), d.Alpha));
        Paint.Ellipse((int)c.X, (int)(c.Y - h * 0.14f), w * 0.38f, h * 0.24f, Paint.A(new Color(140, 120, 240, 120), d.Alpha));
    }

    private static void StatIcon(ArtDraw d)
    {
        float size = MathF.Min(d.W, d.H);
        if (d.Node.ArtIndex == 0) Paint.Heart(d.Centre, size, d.Alpha);
        else if (d.Node.ArtIndex == 1) Paint.Sword(d.Centre, size, d.Alpha);
        else Paint.Star(d.Centre, size * 0.45f, new Color(255, 200, 60, 255), d.Alpha);
    }

    private static void BadgeMax(ArtDraw d)
    {
        var r = d.Box;
        float h = d.H;
        Paint.Shadow(r, h / 2, d.S, d.Alpha);
        Raylib.DrawRectangleRounded(r, 1, 12, Paint.A(new Color(255, 196, 60, 255), d.Alpha));
        Raylib.DrawRectangleRoundedLinesEx(r, 1, 12, MathF.Max(1, 4 * d.S), Paint.A(Paint.Outline, d.Alpha));
        Paint.Star(new Vector2(r.X + h * 0.42f, d.Centre.Y), h * 0.24f, new Color(255, 255, 255, 255), d.Alpha);
        Paint.Star(new Vector2(r.X + r.Width - h * 0.42f, d.Centre.Y), h * 0.24f, new Color(255, 255, 255, 255), d.Alpha);
    }

    private static void LevelUp(ArtDraw d)
    {
        var c = d.Centre;
        float w = d.W, h = d.H;
        float rise = (d.Time * 1.6f % 1f) * h * 0.2f;
        var tip = new Vector2(c.X, c.Y - h / 2 - rise);
        Paint.Triangle(tip, new Vector2(c.X - w / 2, c.Y - rise), new Vector2(c.X + w / 2, c.Y - rise), Paint.A(new Color(60, 220, 90, 255), d.Alpha));
        Raylib.DrawRectangleRec(new Rectangle(c.X - w * 0.2f, c.Y - rise, w * 0.4f, h * 0.5f), Paint.A(new Color(60, 220, 90, 255), d.Alpha));
    }

    private static void Loading(ArtDraw d)
    {
        for (int i = 0; i < 3; i++)
        {
            float k = 0.5f + 0.5f * MathF.Sin(d.Time * 6 - i);
            Paint.Circle(new Vector2(d.Centre.X - 40 * d.S + i * 40 * d.S, d.Centre.Y + d.H * 0.55f), (8 + 6 * k) * d.S, Paint.A(new Color(255, 230, 120, 255), d.Alpha));
        }
    }

    private static void BadgeVictory(ArtDraw d)
    {
        var c = d.Centre;
        Paint.Star(c + new Vector2(0, -d.H * 0.05f), MathF.Min(d.W, d.H) * 0.62f, new Color(255, 196, 50, 255), d.Alpha, -90 + d.Time * 12);
        var ribbon = d.BoxAt(c + new Vector2(0, d.H * 0.02f), d.W * 0.95f, d.H * 0.3f);
        Raylib.DrawRectangleRounded(ribbon, 0.4f, 8, Paint.A(new Color(210, 40, 60, 255), d.Alpha));
        Raylib.DrawRectangleRoundedLinesEx(ribbon, 0.4f, 8, MathF.Max(1, 5 * d.S), Paint.A(Paint.Outline, d.Alpha));
    }

    private static void BadgeDefeat(ArtDraw d)
    {
        var c = d.Centre;
        var shield = d.BoxAt(c, d.W * 0.5f, d.H * 0.8f);
        Raylib.DrawRectangleRounded(shield, 0.5f, 8, Paint.A(new Color(90, 90, 110, 255), d.Alpha));
        Raylib.DrawLineEx(new Vector2(shield.X + shield.Width * 0.3f, shield.Y), new Vector2(shield.X + shield.Width * 0.6f, shield.Y + shield.Height), 8 * d.S, Paint.A(Paint.Outline, d.Alpha));
        var ribbon = d.BoxAt(c + new Vector2(0, d.H * 0.02f), d.W * 0.95f, d.H * 0.3f);
        Raylib.DrawRectangleRounded(ribbon, 0.4f, 8, Paint.A(new Color(70, 60, 90, 255), d.Alpha));
        Raylib.DrawRectangleRoundedLinesEx(ribbon, 0.4f, 8, MathF.Max(1, 5 * d.S), Paint.A(Paint.Outline, d.Alpha));
    }

    private static void Bag(ArtDraw d)
    {
        float bw = MathF.Min(d.W, d.H) * 0.8f;
        var bagC = d.Centre + new Vector2(0, d.H * 0.02f);
        Paint.Circle(bagC, bw * 0.42f, Paint.A(Paint.Outline, d.Alpha));
        Paint.Circle(bagC, bw * 0.38f, Paint.A(new Color(170, 110, 60, 255), d.Alpha));
        Raylib.DrawRectangleRounded(d.BoxAt(bagC + new Vector2(0, -bw * 0.42f), bw * 0.3f, bw * 0.14f), 0.5f, 6, Paint.A(new Color(120, 70, 30, 255), d.Alpha));
        UiArt.DrawCoin(bagC + new Vector2(0, bw * 0.02f), bw * 0.18f, d.Alpha, d.Cards);
    }

    private static void Title(ArtDraw d)
    {
        var r = d.Box;
        var c = d.Centre;
        Paint.Shadow(r, d.H * 0.3f, d.S, d.Alpha);
        Raylib.DrawRectangleRounded(r, 0.5f, 10, Paint.A(new Color(200, 40, 60, 255), d.Alpha));
        Raylib.DrawRectangleRounded(d.BoxAt(c + new Vector2(0, -d.H * 0.18f), d.W * 0.96f, d.H * 0.4f), 0.5f, 10, Paint.A(new Color(235, 80, 90, 255), d.Alpha));
        Raylib.DrawRectangleRoundedLinesEx(r, 0.5f, 10, MathF.Max(1, 6 * d.S), Paint.A(Paint.GoldEdge, d.Alpha));
    }

    private static void BarFrame(ArtDraw d)
    {
        var r = d.Box;
        float s = d.S;
        Raylib.DrawRectangleRounded(new Rectangle(r.X - 5 * s, r.Y - 5 * s, r.Width + 10 * s, r.Height + 10 * s), 0.5f, 8, Paint.A(Paint.Outline, d.Alpha));
        Raylib.DrawRectangleRounded(r, 0.5f, 8, Paint.A(new Color(50, 40, 70, 255), d.Alpha));
    }

    private static void BarFill(ArtDraw d)
    {
        var img = d.Node.Image;
        var (fill, trail) = d.Looks.Bar(d.Node, img?.fillAmount ?? 1, d.Time);
        var r = d.Box;
        float s = d.S;
        // The part just lost stays a moment in a light colour, then drains after the bar.
        if (trail > fill) Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width * trail, r.Height), 0.5f, 8, Paint.A(new Color(255, 236, 150, 255), d.Alpha));
        if (fill <= 0) return;
        var col = img != null ? Paint.ToColor(img.color) : new Color(0, 200, 10, 255);
        var part = new Rectangle(r.X, r.Y, r.Width * fill, r.Height);
        Raylib.DrawRectangleRounded(part, 0.5f, 8, Paint.A(col, d.Alpha));
        Raylib.DrawRectangleRounded(new Rectangle(part.X + 4 * s, part.Y + 3 * s, MathF.Max(0, part.Width - 8 * s), part.Height * 0.35f), 0.5f, 8, Paint.A(new Color(255, 255, 255, 70), d.Alpha));
    }
}
