using System.Numerics;
using BatoArena.Desktop.Art;
using BatoArena.Platform;
using Raylib_cs;

namespace BatoArena.Desktop.Render;

/// <summary>
/// Draws the scene as it stands, every frame, in one pass in tree order: the back canvas, the world under the
/// camera, then the interface canvas. Still art comes from the atlas, baked once at the window's scale; the
/// fighters' frames from the sprite cache; only what changes shape is drawn as shapes. It knows how each kind
/// of node looks, nothing of the game's rules.
/// </summary>
public sealed class Renderer : IDisposable
{
    private readonly TextPainter text = new();
    private readonly SpriteCache sprites = new();
    private readonly ArtAtlas atlas = new();
    private LiveLooks looks = new();
    private View view;
    private float time;
    private GameHost host = null!;

    public TextPainter Text => text;
    public ArtAtlas Atlas => atlas;
    public SpriteCache Sprites => sprites;
    /// <summary>The control under the pointer, and whether the pointer is held down on it.</summary>
    public SceneNode? Hovered { get; set; }
    /// <summary>The control the pad's focus is on (only while the pad was used last), or null.</summary>
    public SceneNode? Focused { get; set; }
    /// <summary>The text field that takes the typing; it shows a blinking caret.</summary>
    public TextInputField? FocusedInput { get; set; }
    public bool PointerDown { get; set; }

    /// <summary>Drawn for a picture, everything is drawn twice as large and averaged down (the gallery's pictures).</summary>
    public bool SmoothDirect { get; set; }

    /// <summary>The picture being drawn into, when it is not the window (the gallery's); drawing returns to it.</summary>
    public RenderTexture2D? Target { get; set; }

    /// <summary>Draw every art as shapes each frame, without the atlas and the sprites (to compare).</summary>
    public bool Uncached { get; set; }

    /// <summary>The cards, emblems and coin baked once by the window's owner (null: drawn as shapes); the renderer does not let go of them.</summary>
    public Art.UiArt.Atlas? Cards { get; set; }

    // Draws the figures that are not taken from the sprite cache.
    private readonly Art.FighterArt fighters = new();

    /// <summary>
    /// The animation clock runs on game time wrapped at an hour: single-precision seconds stay exact to a
    /// fraction of a millisecond there, however long the game has been running.
    /// </summary>
    public const double ClockWrap = 3600;

    public void LoadFont(string? file, Action<string> log) => text.Load(file, log);

    /// <summary>Forgets the motions of an earlier game.</summary>
    public void Forget() => looks = new LiveLooks();

    /// <summary>Lets the picture's own motions follow the game at this moment without drawing (the gallery plays to a moment).</summary>
    public void Observe(GameHost host)
    {
        time = (float)(host.Time % ClockWrap);
        Follow(host.CanvasBackRoot);
        Follow(host.WorldRoot);
        Follow(host.CanvasRoot);
    }

    private void Follow(SceneNode n)
    {
        if (!n.Active) return;
        looks.Changing(n, time);
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) Follow(children[i]);
    }

    public void Draw(GameHost host, View v)
    {
        var camera = host.Camera.Node.Position;
        v.CameraX = camera.X;
        v.CameraY = camera.Y;
        this.host = host;
        time = (float)(host.Time % ClockWrap);
        FindVeiled(host.CanvasBackRoot);
        if (SmoothDirect)
        {
            DrawSmooth(v);
            return;
        }
        atlas.BakeAtOnce = false;
        atlas.Resume = sprites.Resume = Target;
        DrawScene(v);
    }

    private void DrawScene(View v)
    {
        view = v;
        atlas.BeginFrame(v.WindowWidth, v.WindowHeight);
        sprites.BeginFrame();
        if (BehindHolds(v) && DrawBehind(v))
        {
            // Everything under the dialog's dim, with the dim, is one picture: the dialog is drawn over it, unless
            // the picture holds the dialog too.
            if (!wholeHeld) DrawTree(host.CanvasRoot, world: false);
            else if (heldCaret is var (input, scale, alpha) && ReferenceEquals(input, FocusedInput))
            {
                Plain();
                DrawCaret(input, scale, alpha);
            }
            if (wholeDue) HoldWhole(v);
        }
        else
        {
            Raylib.ClearBackground(Bars);
            DrawTree(host.CanvasBackRoot, world: false);
            DrawTree(host.WorldRoot, world: true);
            DrawTree(host.CanvasRoot, world: false);
        }
        Plain();
        Letterbox(v);
        (stampsNow, stampsLast) = (stampsLast, stampsNow);
        (frontNow, frontLast) = (frontLast, frontNow);
    }

    // The gallery's pictures: the frame twice as large, averaged down into the target.
    private RenderTexture2D big;

    /// <summary>
    /// Everything drawn twice as large into a target of its own and averaged down, so that the shapes that move
    /// have smooth edges too in a single picture; every piece is baked at first sight.
    /// </summary>
    private void DrawSmooth(View v)
    {
        const int factor = 2;
        int w = v.WindowWidth * factor, h = v.WindowHeight * factor;
        if (big.Id == 0 || big.Texture.Width != w || big.Texture.Height != h)
        {
            if (big.Id != 0) Raylib.UnloadRenderTexture(big);
            big = RenderTargets.Load(w, h);
            Raylib.SetTextureFilter(big.Texture, TextureFilter.Bilinear);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(big);
        atlas.BakeAtOnce = true;
        atlas.Resume = sprites.Resume = big;
        DrawScene(v.ScaledBy(factor));
        Raylib.EndTextureMode();
        if (Target is { } outer) Raylib.BeginTextureMode(outer);
        // Copied as it is, not blended over what was there.
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTexturePro(big.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, v.WindowWidth, v.WindowHeight), Vector2.Zero, 0, Color.White);
        Raylib.EndBlendMode();
        view = v;
    }

    private static readonly Color Bars = new(10, 6, 22, 255);

    /// <summary>
    /// Beside a canvas narrower than the window (a landscape window), the backdrop goes on into the bars as its
    /// mirror image about the canvas's edge, so it meets the canvas pixel for pixel: no seam, the floor and the
    /// horizon carry on, arches and stripes close up instead of repeating cut. A dialog's dim covers the sides
    /// as well (there the sides are the dim alone). Where no backdrop is shown (the climb, whose sky is part of its world) the world shows through.
    /// Above and below a taller window the bars stay plain.
    /// </summary>
    private void Letterbox(View v)
    {
        int left = (int)MathF.Ceiling(v.OffsetX), top = (int)MathF.Ceiling(v.OffsetY);
        int right = (int)MathF.Floor(v.OffsetX + GameHost.CanvasWidth * v.Scale);
        int bottom = (int)MathF.Floor(v.OffsetY + GameHost.CanvasHeight * v.Scale);
        if (left > 0 || right < v.WindowWidth)
        {
            var saved = view;
            float width = GameHost.CanvasWidth * v.Scale;
            for (int side = -1; side <= 1; side += 2)
            {
                int x0 = side < 0 ? 0 : right, x1 = side < 0 ? left : v.WindowWidth;
                if (x1 <= x0) continue;
                if (dimmed)
                {
                    // Under a dialog the backdrops stand as one baked piece over the canvas: the sides are the dim alone.
                    Plain();
                    Raylib.DrawRectangle(x0, 0, x1 - x0, v.WindowHeight, Bars);
                    Raylib.BeginScissorMode(x0, 0, x1 - x0, v.WindowHeight);
                    Paint.Dim(v.WindowWidth, v.WindowHeight, 1f);
                    Raylib.EndScissorMode();
                    continue;
                }
                Rlgl.DrawRenderBatchActive();
                // Mirrored shapes wind the other way round: nothing may be culled for it.
                Rlgl.DisableBackfaceCulling();
                float edge = side < 0 ? v.OffsetX : v.OffsetX + width;
                for (int step = 0; step * width < x1 - x0; step++)
                {
                    // The first copy is the mirror about the edge; the next is that mirror's mirror, a canvas further on.
                    bool mirrored = step % 2 == 0;
                    float shift = side * 2 * width * ((step + 1) / 2);
                    // Each copy only in its own canvas-wide slot: art that reaches past its box does not lap over the next.
                    float near = edge + side * step * width, far = near + side * width;
                    int s0 = Math.Max(x0, (int)MathF.Floor(MathF.Min(near, far))), s1 = Math.Min(x1, (int)MathF.Ceiling(MathF.Max(near, far)));
                    if (s1 <= s0) continue;
                    Raylib.BeginScissorMode(s0, 0, s1 - s0, v.WindowHeight);
                    atlas.Clipped = true;
                    Rlgl.PushMatrix();
                    if (mirrored)
                    {
                        Rlgl.Translatef(2 * edge + shift, 0, 0);
                        Rlgl.Scalef(-1, 1, 1);
                    }
                    else Rlgl.Translatef(shift, 0, 0);
                    view = v;
                    DrawBackdrops();
                    Plain();
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.PopMatrix();
                    atlas.Clipped = false;
                    Raylib.EndScissorMode();
                }
                Rlgl.EnableBackfaceCulling();
                view = saved;
            }
            view = saved;
        }
        if (top > 0) Raylib.DrawRectangle(0, 0, v.WindowWidth, top, Bars);
        if (bottom < v.WindowHeight) Raylib.DrawRectangle(0, bottom, v.WindowWidth, v.WindowHeight - bottom, Bars);
    }

    /// <summary>The backdrops alone, without what stands on them (the menu's stand).</summary>
    private void DrawBackdrops()
    {
        var root = host.CanvasBackRoot;
        if (!root.Active) return;
        var children = root.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.Active || c.Art == null || (c.ShownWhen != null && !c.ShownWhen())) continue;
            var m = c.LocalMatrix * root.LocalMatrix;
            DrawArt(ArtKinds.Find(c.Art) ?? ArtKinds.Unknown, c, view.CanvasToScreen(m.M41, m.M42), view.Scale,
                new Vector2(c.LocalScale.X, c.LocalScale.Y), c.LocalRotation, c.Fade?.alpha ?? 1f);
        }
    }

    private void DrawTree(SceneNode root, bool world)
    {
        if (!root.Active) return;
        var children = root.Children;
        for (int i = 0; i < children.Count; i++)
            DrawNode(children[i], root.LocalMatrix, new Vector2(root.LocalScale.X, root.LocalScale.Y), root.LocalRotation, 1f, world);
    }

    private void DrawNode(SceneNode n, Matrix4x4 parent, Vector2 parentScale, float parentRotation, float parentAlpha, bool world)
    {
        if (!n.Active || pastDim) return;
        // Over the picture of what lies behind the dialog, only what is in front of its dim is drawn.
        bool overBehind = behindShown && !drawingBehind;
        if (overBehind && frozen.Contains(n) && !dimPath.Contains(n)) return;
        if (n.ShownWhen is { } when && !when()) return;
        var m = n.LocalMatrix * parent;
        var scale = parentScale * new Vector2(n.LocalScale.X, n.LocalScale.Y);
        float rotation = parentRotation + n.LocalRotation;
        float alpha = parentAlpha * (n.Fade?.alpha ?? 1f);
        if (alpha <= 0.003f) return;

        Vector2 centre = world ? view.WorldToScreen(m.M41, m.M42) : view.CanvasToScreen(m.M41, m.M42);
        float unit = world ? view.Scale * view.PixelsPerWorldUnit : view.Scale;

        // A node squeezed to nothing on either axis shows nothing (the duel's holder waits at x scale 0).
        // The dim and the nodes it lies in have their own looks in the picture behind the dialog.
        bool flat = MathF.Abs(scale.X) < 0.001f || MathF.Abs(scale.Y) < 0.001f
            || overBehind && (dimPath.Contains(n) || ReferenceEquals(n, dimNode));
        if (n.Art != null && !flat)
        {
            var kind = ArtKinds.Find(n.Art) ?? ArtKinds.Unknown;
            DrawArt(kind, n, centre, unit, scale, rotation, alpha);
            // Controls with no look of their own for the pointer get a ring when it is over them, darker while pressed.
            if (n.Control != null && ReferenceEquals(n, Hovered) && !kind.ShowsHover)
            {
                float w = n.Size.X * unit * MathF.Abs(scale.X), h = n.Size.Y * unit * MathF.Abs(scale.Y);
                Plain();
                Paint.HoverRing(new Rectangle(centre.X - w / 2, centre.Y - h / 2, w, h), view.Scale, alpha, PointerDown);
            }
        }
        // The pad's focus: a gold ring around the control that A presses.
        if (!flat && n.Control != null && ReferenceEquals(n, Focused))
        {
            float w = n.Size.X * unit * MathF.Abs(scale.X), h = n.Size.Y * unit * MathF.Abs(scale.Y);
            Plain();
            Paint.FocusRing(new Rectangle(centre.X - w / 2, centre.Y - h / 2, w, h), view.Scale, alpha);
        }
        if (n.Text != null && !flat && MathF.Abs(scale.X) > 0.01f && MathF.Abs(scale.Y) > 0.01f)
        {
            var l = n.Text;
            var kind = ArtKinds.Find(n.Art);
            var t = new TextDraw
            {
                Label = n.TextFrom ?? l,
                At = centre,
                PixelSize = l.FontSize * unit * MathF.Abs(scale.Y),
                BoxWidth = n.Size.X * unit * MathF.Abs(scale.X),
                Colour = ToColor(l.color),
                Alpha = alpha,
                Time = ClockOf(kind, n),
                S = view.Scale,
                Painter = text,
                Looks = looks,
            };
            if (kind?.Text is { } style)
            {
                Plain();
                style(t);
            }
            else if (Uncached || !BakedLabel(n, t))
            {
                Plain();
                text.Draw(t.Label, t.At, t.PixelSize, t.BoxWidth, t.Colour, t.Alpha, l.Outline);
            }
        }
        // Drawing the picture behind the dialog: what comes after the dim is in front of it.
        if (drawingBehind && ReferenceEquals(n, dimNode))
        {
            pastDim = true;
            return;
        }
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], m, scale, rotation, alpha, world);
        if (pastDim) return;
        if (n.Input is { } input && ReferenceEquals(input, FocusedInput))
        {
            // The caret blinks: it is drawn over the whole picture of a dialog, not into it.
            if (holdingWhole) heldCaret = (input, scale, alpha);
            else
            {
                Plain();
                DrawCaret(input, scale, alpha);
            }
        }
    }

    /// <summary>
    /// A label from the atlas: its text with its outline baked once into one piece, so a label costs one quad
    /// instead of a quad a letter for the text and each side of its outline; false while it is not baked.
    /// </summary>
    private bool BakedLabel(SceneNode n, in TextDraw t)
    {
        if (t.Label.text.Length == 0) return true;
        var l = n.Text!;
        var key = new ArtAtlas.Key(t.Label.text, (int)t.Label.Align, l.Outline ? 1 : 0, ArtAtlas.TextFlag, ArtAtlas.Pack(l.color),
            (int)MathF.Round(t.PixelSize * 4), (int)MathF.Round(t.BoxWidth), (int)MathF.Round(view.Scale * 1000));
        var r = text.Measure(t.Label, t.At, t.PixelSize, t.BoxWidth);
        float reachW = 2 * MathF.Max(t.At.X - r.X, r.X + r.Width - t.At.X) + 6, reachH = 2 * MathF.Max(t.At.Y - r.Y, r.Y + r.Height - t.At.Y) + 6;
        var d = new ArtDraw { Node = n, Centre = t.At, W = t.BoxWidth, H = t.PixelSize, S = view.Scale, Unit = 1, Alpha = t.Alpha, Looks = looks, View = view };
        return atlas.Show(key, d, drawLabel, reachW, reachH);
    }

    /// <summary>How a label is baked: W carries its box's width and H its pixel size, both scaled with the bake.</summary>
    private void DrawLabel(ArtDraw d)
    {
        var l = d.Node.Text!;
        text.Draw(d.Node.TextFrom ?? l, d.Centre, d.H, d.W, ToColor(l.color), 1, l.Outline);
    }

    private readonly ArtDrawer drawLabel;

    private readonly ArtDrawer drawStack;

    public Renderer()
    {
        drawLabel = DrawLabel;
        drawStack = DrawStack;
    }

    /// <summary>The caret after the typed text, blinking twice a second.</summary>
    private void DrawCaret(TextInputField input, Vector2 scale, float alpha)
    {
        if (time * 2 % 2 >= 1.2f || input.TextComponent is not { } label) return;
        var node = label.Node;
        var p = node.Position;
        var at = view.CanvasToScreen(p.X, p.Y);
        float px = label.FontSize * view.Scale * MathF.Abs(scale.Y);
        float box = node.Size.X * view.Scale * MathF.Abs(scale.X);
        float x = at.X - box / 2 + text.Width(label, px, box) + 3 * view.Scale;
        OnlineArt.Caret(new Vector2(x, at.Y), px, view.Scale, alpha);
    }

    private static Color ToColor(Color4 c) => Paint.ToColor(c);

    // Backdrops under a veil that hides nearly all of them: their still part is drawn, their motion not.
    private readonly HashSet<SceneNode> veiled = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The backdrops with a still part that lie under a later backdrop that veils the window (the menu's over
    /// the chosen arena): what moves in them would hardly show through, and would cost the frame as much as it shows.
    /// </summary>
    private void FindVeiled(SceneNode root)
    {
        veiled.Clear();
        frozen.Clear();
        dimPath.Clear();
        dimNode = null;
        stampsNow.Clear();
        frontNow.Clear();
        settling = frontMoves = false;
        // A dialog's dim over the whole window veils every backdrop, and what the interface shows under it stands still.
        dimmed = host.CanvasRoot.Active && FreezeUnderDim(host.CanvasRoot, 1f, canVeil: true);
        if (!dimmed)
        {
            frozen.Clear();
            held.Clear();
            stampsNow.Clear();
        }
        else if (!Uncached)
        {
            // What lies behind the dialog besides its interface: the backdrops, and the world under its camera.
            Stamp(host.Camera.Node, true);
            StampTree(host.CanvasBackRoot);
            StampTree(host.WorldRoot);
            StampFront(host.CanvasRoot);
        }
        if (!root.Active) return;
        var children = root.Children;
        int veil = dimmed ? children.Count : -1;
        for (int i = children.Count - 1; i >= 0 && veil < 0; i--)
            if (children[i].Active && (children[i].ShownWhen?.Invoke() ?? true) && ArtKinds.Find(children[i].Art) is { Veils: true }) veil = i;
        for (int i = 0; i < veil; i++)
            if (ArtKinds.Find(children[i].Art) is { Still: not null }) veiled.Add(children[i]);
        // Under a dim every backdrop is veiled and shows only its still part: all of them are one piece.
        if (dimmed)
            for (veil = children.Count - 1; veil >= 0; veil--)
                if (children[veil].Active && (children[veil].ShownWhen?.Invoke() ?? true) && ArtKinds.Find(children[veil].Art) is { Still: not null }) break;
        FindStack(root, veil);
    }

    // The backdrop that veils those before it, and the still backdrops under it, baked with it into one piece:
    // the window is covered once, not once a backdrop. Under a dialog's dim, every backdrop.
    private SceneNode? veilNode;
    private readonly List<SceneNode> under = new();
    private int underCode;

    private void FindStack(SceneNode root, int veil)
    {
        veilNode = null;
        under.Clear();
        underCode = 0;
        if (veil < 0 || Uncached) return;
        var children = root.Children;
        for (int i = 0; i < veil; i++)
        {
            var c = children[i];
            if (!c.Active || !(c.ShownWhen?.Invoke() ?? true) || ArtKinds.Find(c.Art) is not { Still: not null } kind) continue;
            under.Add(c);
            float a = c.Fade?.alpha ?? 1f;
            underCode = HashCode.Combine(underCode, kind.Name, c.ArtIndex, (int)(a * c.Tint.A * 255), c.Size, c.LocalPosition, c.LocalScale);
        }
        if (under.Count > 0 || dimmed) veilNode = children[veil];
        underCode = HashCode.Combine(underCode, dimmed);
        if (underCode == 0) underCode = 1;
    }

    /// <summary>The still backdrops under the veil, then the veil's own still part: one piece.</summary>
    private void DrawStack(ArtDraw d)
    {
        var root = host.CanvasBackRoot;
        // The piece is baked larger than the window: each backdrop keeps its place and size relative to the veil.
        float k = d.S / view.Scale;
        var veilAt = NodeCentre(veilNode!, root);
        foreach (var c in under)
        {
            var kind = ArtKinds.Find(c.Art)!;
            var at = NodeCentre(c, root);
            var scale = new Vector2(c.LocalScale.X * root.LocalScale.X, c.LocalScale.Y * root.LocalScale.Y);
            kind.Still!(d with
            {
                Node = c,
                Centre = d.Centre + (at - veilAt) * k,
                W = c.Size.X * view.Scale * k * MathF.Abs(scale.X),
                H = c.Size.Y * view.Scale * k * MathF.Abs(scale.Y),
                Alpha = (c.Fade?.alpha ?? 1f) * c.Tint.A,
            });
        }
        ArtKinds.Find(veilNode!.Art)!.Still!(d);
    }

    private Vector2 NodeCentre(SceneNode c, SceneNode root)
    {
        var m = c.LocalMatrix * root.LocalMatrix;
        return view.CanvasToScreen(m.M41, m.M42);
    }

    // Whether a dialog's dim covers the window this frame.
    private bool dimmed;

    // The nodes of the interface drawn before a dialog's dim that covers the window: their art's own motion stands
    // still (drawn as at the clock's start), so they are baked like still art. Tweens and changes still show.
    private readonly HashSet<SceneNode> frozen = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Walks the interface in drawing order, noting every node before the first art that veils the whole window
    /// (a dim, fully faded in and shown); true when there is one.
    /// </summary>
    private bool FreezeUnderDim(SceneNode n, float alpha, bool canVeil)
    {
        var children = n.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            float a = alpha * (c.Fade?.alpha ?? 1f);
            bool shown = c.Active && (c.ShownWhen?.Invoke() ?? true);
            // A branch fading in or out lets what is under it show through: no dim in it counts.
            bool veils = canVeil && shown && a >= 0.99f && ArtKinds.Find(c.Art) is { Veils: true } && c.Tint.A >= 0.99f
                && MathF.Abs(c.LocalScale.X) > 0.001f && MathF.Abs(c.LocalScale.Y) > 0.001f;
            Stamp(c, shown);
            if (veils)
            {
                dimNode = c;
                return true;
            }
            frozen.Add(c);
            if (shown && FreezeUnderDim(c, a, canVeil && a >= 0.99f))
            {
                dimPath.Add(c);
                return true;
            }
        }
        return false;
    }

    // ---- the picture behind a dialog ---------------------------------------------------------------

    // Everything drawn before a dialog's dim, with the dim, as one picture of the window's size, shown as one quad
    // while nothing behind the dialog changes: the dialog is then drawn over one copy instead of over every layer
    // of the screen and the dim. Whether anything changed is told by the nodes' own change counts, noted in drawing
    // order, with what the renderer asks of them each frame (shown, looking enabled, the pose of a figure).
    private RenderTexture2D behind;
    private readonly record struct NodeStamp(SceneNode Node, int Changes, int FromChanges, bool Shown, bool Enabled, string? Pose);
    private List<NodeStamp> stampsNow = new(512), stampsLast = new(512);
    private readonly List<NodeStamp> stampsKept = new(512);
    // What else the picture was drawn with: the pointer and focus (rings), and the view.
    private (SceneNode? Hovered, SceneNode? Focused, TextInputField? Input, bool Down, View View) keptWith;
    // The dim that veils the window, and the nodes it lies in.
    private SceneNode? dimNode;
    private readonly HashSet<SceneNode> dimPath = new(ReferenceEqualityComparer.Instance);
    // A look behind the dialog moves by itself this frame (a bar still sliding): no picture of it holds.
    private bool settling;
    // This frame the picture stands for what is behind; while it is drawn, drawing stops at the dim.
    private bool behindShown, drawingBehind, pastDim, behindDue;

    /// <summary>Whether the picture behind the dialog holds for this frame, or is to be drawn now.</summary>
    private bool BehindHolds(View v)
    {
        behindShown = behindDue = wholeDue = false;
        if (!dimmed || Uncached || settling)
        {
            DropBehind();
            return false;
        }
        var with = (Hovered, Focused, FocusedInput, PointerDown, v);
        bool same = behind.Id != 0 && SameWith(with, keptWith) && Same(stampsNow, stampsKept);
        if (wholeHeld && !(same && !frontMoves && Same(frontNow, frontKept)))
        {
            // The dialog changed: the picture, which holds it too, is drawn again without it.
            wholeHeld = false;
            same = false;
        }
        // A dialog that has stood still for two frames, with nothing in it that moves by itself, goes into the picture too.
        wholeDue = same && !wholeHeld && !frontMoves && !atlas.BakeAtOnce && Same(frontNow, frontLast);
        // A change drops the picture: it is drawn again once what is behind has looked the same two frames
        // running (a panel growing in is drawn as it is), or at once for a single picture.
        if (!same && !atlas.BakeAtOnce && !Same(stampsNow, stampsLast)) return false;
        behindDue = !same;
        keptWith = with;
        return behindShown = true;
    }

    private static bool SameWith(in (SceneNode? H, SceneNode? F, TextInputField? I, bool D, View V) a, in (SceneNode? H, SceneNode? F, TextInputField? I, bool D, View V) b) =>
        ReferenceEquals(a.H, b.H) && ReferenceEquals(a.F, b.F) && ReferenceEquals(a.I, b.I) && a.D == b.D
        && a.V.WindowWidth == b.V.WindowWidth && a.V.WindowHeight == b.V.WindowHeight && a.V.Scale == b.V.Scale
        && a.V.OffsetX == b.V.OffsetX && a.V.OffsetY == b.V.OffsetY && a.V.CameraX == b.V.CameraX && a.V.CameraY == b.V.CameraY
        && a.V.PixelsPerWorldUnit == b.V.PixelsPerWorldUnit;

    private static bool Same(List<NodeStamp> a, List<NodeStamp> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
        {
            var (x, y) = (a[i], b[i]);
            if (!ReferenceEquals(x.Node, y.Node) || x.Changes != y.Changes || x.FromChanges != y.FromChanges || x.Shown != y.Shown
                || x.Enabled != y.Enabled || !ReferenceEquals(x.Pose, y.Pose)) return false;
        }
        return true;
    }

    private void Stamp(SceneNode c, bool shown)
    {
        bool enabled = shown && (c.LooksEnabled?.Invoke() ?? true);
        stampsNow.Add(new NodeStamp(c, c.Changes, c.TextFrom?.Node.Changes ?? 0, shown, enabled, c.Animator?.CurrentState));
        if (shown && !settling && ArtKinds.Find(c.Art) is { Settles: true } && looks.Changing(c, time)) settling = true;
    }

    private void StampTree(SceneNode n)
    {
        bool shown = n.Active && (n.ShownWhen?.Invoke() ?? true);
        Stamp(n, shown);
        if (!shown) return;
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) StampTree(children[i]);
    }

    /// <summary>
    /// The picture of what is behind the dialog, drawn first when it is due, copied over the window as it is; false
    /// when it cannot stand for what is behind this frame.
    /// </summary>
    private bool DrawBehind(View v)
    {
        int w = v.WindowWidth, h = v.WindowHeight;
        if (behindDue)
        {
            if (behind.Id != 0 && (behind.Texture.Width != w || behind.Texture.Height != h)) DropBehind();
            if (behind.Id == 0) behind = RenderTargets.Load(w, h);
            var outer = IntoPicture();
            Raylib.ClearBackground(Bars);
            drawingBehind = true;
            pastDim = false;
            DrawTree(host.CanvasBackRoot, world: false);
            DrawTree(host.WorldRoot, world: true);
            DrawTree(host.CanvasRoot, world: false);
            drawingBehind = pastDim = false;
            stampsKept.Clear();
            if (!OutOfPicture(outer, w, h))
            {
                behindShown = false;
                return false;
            }
            stampsKept.AddRange(stampsNow);
        }
        // Copied as it is, not blended over what was there.
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTexturePro(behind.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Color.White);
        Raylib.EndBlendMode();
        return true;
    }

    /// <summary>
    /// Drawing goes into the picture, and returns to it after a bake. A piece baked while drawing into it came out
    /// empty in it: nothing is baked meanwhile, and a picture that met a piece not yet baked is not kept (the frame
    /// is drawn as it stands, baking it, and the next draws the picture again).
    /// </summary>
    private RenderTexture2D? IntoPicture()
    {
        var outer = atlas.Resume;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(behind);
        atlas.Resume = sprites.Resume = behind;
        atlas.Holding = sprites.Holding = true;
        atlas.Declined = sprites.Declined = 0;
        return outer;
    }

    /// <summary>
    /// Back to the window or the outer picture; false when a piece was left out of the picture. A piece of the atlas
    /// that was left out twice running is drawn as shapes in it and the picture kept: the atlas has no room for it now
    /// (every page in use), and drawing the picture again every frame would cost more than the shapes.
    /// </summary>
    private bool OutOfPicture(RenderTexture2D? outer, int w, int h)
    {
        atlas.Holding = sprites.Holding = false;
        Plain();
        // Opaque all over, as the window is: colour kept, alpha set to one.
        Rlgl.SetBlendFactorsSeparate(0, 1, 1, 0, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.DrawRectangle(0, 0, w, h, Color.Black);
        Raylib.EndBlendMode();
        atlas.Resume = sprites.Resume = outer;
        if (outer is { } target) Raylib.BeginTextureMode(target);
        else Raylib.EndTextureMode();
        bool kept = sprites.Declined == 0 && (atlas.Declined == 0 || declinedBefore);
        declinedBefore = !kept;
        return kept;
    }

    private bool declinedBefore;

    private void DropBehind()
    {
        if (behind.Id != 0) Raylib.UnloadRenderTexture(behind);
        behind = default;
        stampsKept.Clear();
        wholeHeld = false;
    }

    // ---- the whole picture of a still dialog ----
    // The dialog over the dim, noted in drawing order as what is behind it is; it moves by itself (an art with its
    // own motion, a bar sliding, a count going up): then it is drawn every frame.
    private List<NodeStamp> frontNow = new(256), frontLast = new(256);
    private readonly List<NodeStamp> frontKept = new(256);
    private bool frontMoves, wholeHeld, wholeDue, holdingWhole;
    // The text field's caret in the dialog held whole, drawn over the picture.
    private (TextInputField Input, Vector2 Scale, float Alpha)? heldCaret;

    /// <summary>Notes the nodes drawn after the dim: the dim's own children and everything after it.</summary>
    private void StampFront(SceneNode n)
    {
        var children = n.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (dimPath.Contains(c) || ReferenceEquals(c, dimNode)) StampFront(c);
            else if (!frozen.Contains(c)) StampFrontTree(c);
        }
    }

    private void StampFrontTree(SceneNode c)
    {
        bool shown = c.Active && (c.ShownWhen?.Invoke() ?? true);
        bool enabled = shown && (c.LooksEnabled?.Invoke() ?? true);
        frontNow.Add(new NodeStamp(c, c.Changes, c.TextFrom?.Node.Changes ?? 0, shown, enabled, c.Animator?.CurrentState));
        if (!shown) return;
        if (ArtKinds.Find(c.Art) is { } kind && (kind.Moves || kind.Live || kind.Settles && looks.Changing(c, time))) frontMoves = true;
        var children = c.Children;
        for (int i = 0; i < children.Count; i++) StampFrontTree(children[i]);
    }

    /// <summary>Draws the dialog into the picture as well: from the next frame on, the picture is the whole frame.</summary>
    private void HoldWhole(View v)
    {
        Plain();
        var outer = IntoPicture();
        heldCaret = null;
        holdingWhole = true;
        DrawTree(host.CanvasRoot, world: false);
        holdingWhole = false;
        if (!OutOfPicture(outer, v.WindowWidth, v.WindowHeight))
        {
            // Part of the dialog was left out of it: the picture is drawn again, without the dialog.
            stampsKept.Clear();
            return;
        }
        wholeHeld = true;
        frontKept.Clear();
        frontKept.AddRange(frontNow);
    }

    /// <summary>The clock a node's art is drawn with: none for still art and for art standing still under a dim.</summary>
    private float ClockOf(ArtKind? kind, SceneNode n) =>
        kind is { Settles: true } || (kind is { Moves: true } && !frozen.Contains(n)) ? time : 0;

    private void DrawArt(ArtKind kind, SceneNode n, Vector2 c, float unit, Vector2 scale, float rotation, float alpha)
    {
        bool hovered = ReferenceEquals(Hovered, n);
        var d = new ArtDraw
        {
            Node = n,
            Centre = c,
            Unit = unit,
            Scale = scale,
            Rotation = rotation,
            Alpha = alpha * n.Tint.A,
            W = n.Size.X * unit * MathF.Abs(scale.X),
            H = n.Size.Y * unit * MathF.Abs(scale.Y),
            S = view.Scale,
            Time = ClockOf(kind, n),
            Hovered = hovered,
            Pressed = hovered && PointerDown,
            WindowWidth = view.WindowWidth,
            WindowHeight = view.WindowHeight,
            Sprites = Uncached ? null : sprites,
            Cards = Cards,
            Fighters = fighters,
            Looks = looks,
            View = view,
            Focused = n.Input != null && ReferenceEquals(n.Input, FocusedInput),
            HeldPose = HeldPose(kind, n),
        };
        if (kind.Still is { } still)
        {
            // Art in two parts: the still one, baked, then what moves over it, drawn as shapes. The backdrops
            // under a veil are baked with it.
            if (veilNode != null && under.Contains(n)) return;
            if (ReferenceEquals(n, veilNode)) Baked(kind, d with { Time = 0 }, drawStack, motion: false, underCode);
            else Baked(kind, d with { Time = 0 }, still, motion: false);
            if (veiled.Contains(n)) return;
            if (frozen.Contains(n)) Baked(kind, d, kind.Draw, motion: true);
            else
            {
                Plain();
                kind.Draw(d);
            }
        }
        // Art that moves, standing still under a dialog's dim, is as still as any.
        else if (kind.Bakes || (kind.Moves && !kind.Live && frozen.Contains(n))) Baked(kind, d, kind.Draw, motion: false);
        else
        {
            Plain();
            kind.Draw(d);
        }
    }

    // The moment each figure's animation stands at under a dialog's dim, from the frame the dim covered the window.
    private readonly Dictionary<SceneNode, float> held = new(ReferenceEqualityComparer.Instance);

    private float? HeldPose(ArtKind kind, SceneNode n)
    {
        if (!dimmed || !kind.Live || n.Animator is not { } animator) return null;
        if (!held.TryGetValue(n, out float t)) held[n] = t = animator.NormalizedTime;
        return t;
    }

    /// <summary>Still art from the atlas, baked by its own drawing when it is first due; drawn as shapes until then.</summary>
    private void Baked(ArtKind kind, in ArtDraw d, ArtDrawer draw, bool motion, int stack = 0)
    {
        if (Uncached || !float.IsFinite(kind.Reach))
        {
            Plain();
            draw(d);
            return;
        }
        // Outlines, shadows and glows reach past the box.
        float margin = 12 * d.S + 2, reach = MathF.Max(kind.Reach, 1);
        if (atlas.Show(ArtAtlas.KeyFor(kind, d, motion, stack), d, draw, d.W * reach + 2 * margin, d.H * reach + 2 * margin)) return;
        Plain();
        draw(d);
    }

    /// <summary>
    /// Back to plain blending for shapes and texts. The atlas's quads leave premultiplied blending on, so that a run
    /// of them goes to the graphics driver as one batch: switching is a flush, and the software renderer pays for each.
    /// </summary>
    private static void Plain() => Raylib.EndBlendMode();

    public void Dispose()
    {
        sprites.Dispose();
        atlas.Dispose();
        if (big.Id != 0) Raylib.UnloadRenderTexture(big);
        big = default;
        DropBehind();
        text.Dispose();
    }
}
