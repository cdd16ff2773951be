using System.Numerics;
using BatoArena.Desktop.Render;
using BatoArena.Platform;
using Raylib_cs;

namespace BatoArena.Desktop.Tools;

/// <summary>
/// What a player must be able to read or see, checked from where the scene puts each drawn node: no text, control
/// or fighter lies under something drawn after it (other than its own parts, a dialog's dim or a node that covers
/// on purpose), none is cut by the window's edge, and no text is drawn smaller than a readable size.
/// </summary>
public sealed class LayoutCheck
{
    /// <summary>The smallest height of a capital letter, in window pixels, that reads at arm's length.</summary>
    public const float SmallestCapital = 12;
    /// <summary>A capital letter of the game's font is this share of its size.</summary>
    public const float CapitalShare = 0.73f;
    // Overlaps of a few pixels are outlines touching, not one thing hiding another.
    private const float Slack = 3;

    private readonly TextPainter text;
    private readonly FighterExtents fighters;
    private readonly List<Drawn> drawn = new();
    private readonly Dictionary<SceneNode, Rectangle> covers = new(ReferenceEqualityComparer.Instance);

    public LayoutCheck(TextPainter text, FighterExtents fighters)
    {
        this.text = text;
        this.fighters = fighters;
    }

    private enum Part { Art, Text, Figure }

    /// <param name="Capital">A text's capital height in pixels, after it shrank to fit its box.</param>
    /// <param name="Figure">The fighter a figure's box is of (every fighter is measured at every fighter's place).</param>
    private readonly record struct Drawn(SceneNode Node, Rectangle Rect, Part Part, bool Matters, bool Dim, bool MayCover, float Alpha, float Capital = 0, int Figure = -1);

    /// <summary>Every fault of the scene as the window of this view shows it, one line each.</summary>
    public List<string> Faults(GameHost host, View view)
    {
        var camera = host.Camera.Node.Position;
        view.CameraX = camera.X;
        view.CameraY = camera.Y;
        drawn.Clear();
        covers.Clear();
        Walk(host.CanvasBackRoot, view, world: false, backdrop: true);
        Walk(host.WorldRoot, view, world: true, backdrop: false);
        Walk(host.CanvasRoot, view, world: false, backdrop: false);
        var faults = new List<string>();
        var window = new Rectangle(0, 0, view.WindowWidth, view.WindowHeight);
        int lastDim = -1;
        for (int i = 0; i < drawn.Count; i++)
            if (drawn[i].Dim) lastDim = i;
        int firstDim = drawn.FindIndex(d => d.Dim);
        for (int i = 0; i < drawn.Count; i++)
        {
            var a = drawn[i];
            // One dialog at a time: a dialog's panel does not show through the dim of another opened over it.
            if (a.Node.Art == "panel" && firstDim >= 0 && firstDim < i && i < lastDim)
                faults.Add($"dialog {a.Node.Name} shows under the dim of {drawn[lastDim].Node.Name}");
            if (!a.Matters) continue;
            if (Cut(a.Rect, window))
                faults.Add($"{Name(a)} is cut by the window's edge ({Describe(a.Rect)} in {view.WindowWidth}x{view.WindowHeight})");
            if (a.Part == Part.Text && a.Capital < SmallestCapital)
                faults.Add($"{Name(a)} is too small to read (capitals {a.Capital:0.#} px)");
            // What lies behind a dialog's dim is out of play until the dialog closes; a fighter who is not
            // the one shown here only needs room on the screen.
            if (i < lastDim || a.Alpha == 0) continue;
            for (int j = i + 1; j < drawn.Count; j++)
            {
                var b = drawn[j];
                if (b.MayCover || b.Alpha < 0.3f || ReferenceEquals(b.Node, a.Node) || Within(b.Node, a.Node)) continue;
                // Two fighters may meet: a strike reaches the other; and the winning card is held up over the other played card.
                if (a.Part == Part.Figure && b.Part == Part.Figure) continue;
                if (a.Node.Art == "card" && b.Node.Art == "card") continue;
                if (Locks(b.Node, a.Rect)) continue;
                if (Overlap(a.Rect, b.Rect))
                {
                    faults.Add($"{Name(a)} is under {Name(b)} ({Describe(a.Rect)} under {Describe(b.Rect)})");
                    break;
                }
            }
        }
        return faults;
    }

    private static string Name(Drawn d) => d.Part switch
    {
        Part.Text => $"text \"{(d.Node.TextFrom ?? d.Node.Text)!.text.Replace('\n', ' ')}\" of {d.Node.Name}",
        Part.Figure => d.Figure == d.Node.ArtIndex ? $"fighter {d.Node.Name}" : $"fighter {d.Figure} in the place of {d.Node.Name}",
        _ => d.Node.Control != null ? $"control {d.Node.Name}" : d.Node.Name,
    };

    private static string Describe(Rectangle r) => $"{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}";

    /// <summary>Whether <paramref name="node"/> is <paramref name="ancestor"/>'s descendant (a part of it).</summary>
    private static bool Within(SceneNode node, SceneNode ancestor)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
            if (ReferenceEquals(n, ancestor)) return true;
        return false;
    }

    private static bool Cut(Rectangle r, Rectangle window)
    {
        bool outside = r.X >= window.Width || r.Y >= window.Height || r.X + r.Width <= 0 || r.Y + r.Height <= 0;
        if (outside) return false; // off the screen altogether: waiting to slide in, not cut
        return r.X < -1 || r.Y < -1 || r.X + r.Width > window.Width + 1 || r.Y + r.Height > window.Height + 1;
    }

    /// <summary>
    /// Whether the node is, or is drawn on, a cover that holds the rectangle whole: a drawn cover over a control
    /// locks it on purpose (the battle control of a fighter not owned), its caption included.
    /// </summary>
    private bool Locks(SceneNode node, Rectangle covered)
    {
        for (SceneNode? n = node; n != null; n = n.Parent)
            if (covers.TryGetValue(n, out var rect) && Contains(rect, covered)) return true;
        return false;
    }

    private static bool Contains(Rectangle outer, Rectangle inner) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.X + inner.Width <= outer.X + outer.Width + Slack && inner.Y + inner.Height <= outer.Y + outer.Height + Slack;

    private static bool Overlap(Rectangle a, Rectangle b)
    {
        float w = MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y);
        return w > Slack && h > Slack;
    }

    private void Walk(SceneNode root, View view, bool world, bool backdrop)
    {
        if (!root.Active) return;
        foreach (var c in root.Children) Visit(c, view, world, backdrop, 1f, mayCover: false);
    }

    private void Visit(SceneNode n, View view, bool world, bool backdrop, float parentAlpha, bool mayCover)
    {
        if (!n.Active) return;
        if (n.ShownWhen is { } when && !when()) return;
        float alpha = parentAlpha * (n.Fade?.alpha ?? 1f);
        if (alpha <= 0.003f) return;
        mayCover |= n.MayCover;
        var m = n.WorldMatrix;
        var scale = n.LossyScale;
        Vector2 centre = world ? view.WorldToScreen(m.M41, m.M42) : view.CanvasToScreen(m.M41, m.M42);
        float unit = world ? view.Scale * view.PixelsPerWorldUnit : view.Scale;
        bool flat = MathF.Abs(scale.X) < 0.001f || MathF.Abs(scale.Y) < 0.001f;
        if (n.Art != null && !flat)
        {
            if (n.Art is "fighter" or "ko")
                AddFigure(n, centre, unit, scale, alpha, mayCover);
            else if (n.Size.X > 0 && n.Size.Y > 0)
            {
                bool dim = n.Art == "dim";
                float w = dim ? view.WindowWidth : n.Size.X * unit * MathF.Abs(scale.X);
                float h = dim ? view.WindowHeight : n.Size.Y * unit * MathF.Abs(scale.Y);
                var rect = dim ? new Rectangle(0, 0, w, h) : new Rectangle(centre.X - w / 2, centre.Y - h / 2, w, h);
                if (n.BlocksPresses && !dim) covers[n] = rect;
                // The backdrops are under everything; they cover nothing and nothing needs reading in them.
                if (!backdrop)
                    // A dim that closes its dialog when tapped is a control, but lies under the dialog by nature.
                    drawn.Add(new Drawn(n, rect, Part.Art, Matters: n.Control != null && !n.BlocksPresses && !dim, dim && alpha > 0.5f, mayCover, alpha));
            }
        }
        if (n.Text is { } label && (n.TextFrom ?? label).text.Length > 0 && MathF.Abs(scale.X) > 0.01f && MathF.Abs(scale.Y) > 0.01f && !backdrop)
        {
            var shown = n.TextFrom ?? label;
            float px = label.FontSize * unit * MathF.Abs(scale.Y);
            float box = n.Size.X * unit * MathF.Abs(scale.X);
            // Measured with the label's own alignment and outline, the text it shows.
            var probe = shown == label ? label : Styled(label, shown.text);
            var rect = text.Measure(probe, centre, px, box);
            float natural = text.Width(probe, px, 0);
            float capital = natural > 0 ? px * text.Width(probe, px, box) / natural * CapitalShare : 0;
            if (rect.Width > 0)
                drawn.Add(new Drawn(n, rect, Part.Text, Matters: alpha > 0.5f, false, mayCover, alpha, capital));
        }
        foreach (var c in n.Children) Visit(c, view, world, backdrop, alpha, mayCover);
    }

    private TextLabel? styled;

    // A caption that repeats another label's text is measured in its own style.
    private TextLabel Styled(TextLabel style, string shown)
    {
        styled ??= new SceneNode("layoutProbe").AddText();
        styled.text = shown;
        styled.FontSize = style.FontSize;
        styled.Align = style.Align;
        styled.Outline = style.Outline;
        return styled;
    }

    private void AddFigure(SceneNode n, Vector2 feet, float unit, Vector3 scale, float alpha, bool mayCover)
    {
        // Whoever stands in this place, in the pose played here at any moment of it: any of the nineteen may be drawn here.
        for (int f = 0; f < fighters.Count; f++)
        {
            var box = n.Art == "ko" ? fighters.Lying(f) : fighters.Standing(f, ArtKinds.PoseOf(n.Animator).Pose);
            float sx = unit * scale.X, sy = unit * MathF.Abs(scale.Y);
            float x0 = feet.X + (sx >= 0 ? box.Left : box.Right) * sx, x1 = feet.X + (sx >= 0 ? box.Right : box.Left) * sx;
            var rect = new Rectangle(x0, feet.Y - box.Top * sy, x1 - x0, (box.Top - box.Bottom) * sy);
            // The shown fighter is the one whose overlaps count; the others only need room on the screen.
            bool own = f == n.ArtIndex;
            drawn.Add(new Drawn(n, rect, Part.Figure, Matters: true, false, mayCover || !own, own ? alpha : 0, Figure: f));
        }
    }
}
