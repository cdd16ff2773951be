using System.Numerics;
using BatoArena.Desktop.Art;
using BatoArena.Platform;
using Raylib_cs;

namespace BatoArena.Desktop.Render;

/// <summary>
/// Draws the scene as it stands: the back canvas, the world under the camera, then the interface canvas.
/// It knows how each kind of node looks, nothing of the game's rules.
/// </summary>
public sealed class Renderer : IDisposable
{
    private readonly TextPainter text = new();
    private View view;
    private float time;

    public TextPainter Text => text;
    /// <summary>The control under the pointer, and whether the pointer is held down on it.</summary>
    public SceneNode? Hovered { get; set; }
    /// <summary>The control the pad's focus is on (only while the pad was used last), or null.</summary>
    public SceneNode? Focused { get; set; }
    /// <summary>The text field that takes the typing; it shows a blinking caret.</summary>
    public TextInputField? FocusedInput { get; set; }
    public bool PointerDown { get; set; }

    public void LoadFont(string? file, Action<string> log) => text.Load(file, log);

    private readonly SpriteCache sprites = new();
    private LiveLooks looks = new();

    /// <summary>Lets the picture's own motions follow the game at this moment without drawing (the gallery plays to a moment).</summary>
    public void Observe(GameHost host)
    {
        time = (float)(host.Time % ClockWrap);
        layerHash.Time = time;
        layerHash.Of(host.CanvasBackRoot, skipLive: false);
        layerHash.Of(host.WorldRoot, skipLive: false);
        layerHash.Of(host.CanvasRoot, skipLive: false);
    }

    public Renderer()
    {
        layerHash.Changing = LooksChanging;
        touchesLive = TouchesLive;
        markChanging = r => { Tile.Mark(changing, r, view); return false; };
        backLift = new Lifting(this, Layer.Back, opaqueFirst: true);
        frontLift = new Lifting(this, Layer.Front, opaqueFirst: false);
    }

    // Through a method, so that the layer number always asks the looks of the present game.
    private bool LooksChanging(SceneNode n, float t) => looks.Changing(n, t);

    /// <summary>Forgets the motions of an earlier game.</summary>
    public void Forget() => looks = new LiveLooks();
    private readonly LayerCache back = new(opaque: true), front = new(opaque: false);

    /// <summary>Drawn afresh, everything is drawn twice as large and averaged down (the gallery's pictures).</summary>
    public bool SmoothDirect { get; set; }

    /// <summary>The picture being drawn into, when it is not the window (the gallery's); drawing returns to it.</summary>
    public RenderTexture2D? Target { get; set; }

    /// <summary>Draw every layer directly each frame instead of from the layer caches.</summary>
    public bool Uncached { get; set; }

    /// <summary>
    /// The animation clock runs on game time wrapped at an hour: single-precision seconds stay exact to a
    /// fraction of a millisecond there, however long the game has been running.
    /// </summary>
    public const double ClockWrap = 3600;

    public void Draw(GameHost host, View v)
    {
        var camera = host.Camera.Node.Position;
        v.CameraX = camera.X;
        v.CameraY = camera.Y;
        view = v;
        this.host = host;
        time = (float)(host.Time % ClockWrap);
        FindVeiled(host.CanvasBackRoot);
        if (Uncached && !SmoothDirect)
        {
            Raylib.ClearBackground(new Color(10, 6, 22, 255));
            DrawTree(host.CanvasBackRoot, world: false);
            DrawTree(host.WorldRoot, world: true);
            DrawTree(host.CanvasRoot, world: false);
            Letterbox(v);
            return;
        }
        if (Uncached)
        {
            DrawSmoothDirect(v);
            return;
        }
        // The backdrop and the interface change far less often than they are drawn: they are kept in
        // textures and drawn again only when something in them changed. Figures that move are drawn live,
        // and a layer showing art that moves by itself is drawn straight.
        layerHash.Time = time;
        layerHash.Hovered = Hovered;
        layerHash.Focused = Focused;
        layerHash.PointerDown = PointerDown;
        layerHash.FocusedInput = FocusedInput;
        layerHash.Frozen = frozen;
        // Only the world is placed from the camera: the backdrop and the interface keep their pictures while it moves.
        layerHash.Camera = Vector2.Zero;
        var backState = layerHash.Of(host.CanvasBackRoot, skipLive: false, seed: 1, backLift.Moving);
        var frontState = layerHash.Of(host.CanvasRoot, skipLive: false, seed: 3, frontLift.Moving);
        layerHash.Camera = new Vector2(v.CameraX, v.CameraY);
        var worldState = layerHash.Of(host.WorldRoot, skipLive: true, seed: 2);
        CollectLive(host.WorldRoot);
        if (!backState.Moves && !worldState.Moves && !frontState.Moves && !FrontOverlapsLive(host.CanvasRoot))
        {
            // Nothing of the interface covers a moving figure: backdrop, still world and interface make one picture.
            ulong all = backState.Hash * 31 ^ worldState.Hash * 17 ^ frontState.Hash;
            combined.Present(this, Layer.Combined, v, all, moves: false);
            filter = WorldFilter.LiveOnly;
            DrawTree(host.WorldRoot, world: true);
            filter = WorldFilter.All;
        }
        else
        {
            // The backdrop's still art stays kept and only what moves in it is drawn afresh; the interface's
            // still parts stay kept, in as few pictures as the overlaps allow, and its moving branches are
            // drawn afresh over the picture they lie on. Planning marks the tiles where something moves.
            Array.Clear(changing);
            bool backPlanned = backState.Moves && backLift.Plan(host.CanvasBackRoot);
            bool frontPlanned = frontState.Moves && frontLift.Plan(host.CanvasRoot);
            bool backKept = backPlanned ? backLift.Prepare(v, backState.Hash) : back.Prepare(this, Layer.Back, v, backState.Hash, backState.Moves);
            bool frontKept = frontPlanned ? frontLift.Prepare(v, frontState.Hash) : front.Prepare(this, Layer.Front, v, frontState.Hash, frontState.Moves);
            // Under a dialog's dim the world stands still too (the fighter holds its pose): it goes into the still frame.
            bool worldStill = dimmed && !worldState.Moves;
            if (!worldStill) MarkWorld(host.WorldRoot);
            if (backKept && frontKept && StillFramePays(backPlanned, frontPlanned))
                ShowStillFrame(v, backPlanned, frontPlanned, worldStill ? worldState.Hash : (ulong?)null);
            else
            {
                if (backPlanned) backLift.Show(v, default, stillsOnly: false);
                else back.Show(this, Layer.Back, v, default, default);
                DrawTree(host.WorldRoot, world: true);
                if (frontPlanned) frontLift.Show(v, default, stillsOnly: false);
                else front.Show(this, Layer.Front, v, default, default);
            }
        }
        Letterbox(v);
    }

    // The tiles of the window where something moves this frame, and the still frame: every kept picture of the
    // backdrop and the interface laid together, made again only when one of them or their plan changes.
    internal readonly bool[] changing = new bool[Lifting.TileColumns * Lifting.TileRows];
    private RenderTexture2D stillFrame;
    private ulong stillFrameKey;
    // Counts the kept pictures drawn again, so the still frame knows when it is out of date.
    private ulong pictures;

    /// <summary>
    /// The still frame copied whole into the window, then, over the tiles where something moves only, each
    /// layer's kept pictures again with what moves between them: where nothing moves, a frame costs a copy.
    /// </summary>
    private void ShowStillFrame(View v, bool backPlanned, bool frontPlanned, ulong? stillWorld)
    {
        ulong key = (pictures * 0x9E3779B97F4A7C15UL) ^ (backPlanned ? backLift.Structure : 1) * 1099511628211UL
            ^ (frontPlanned ? frontLift.Structure : 2) * 14695981039346656037UL ^ (stillWorld ?? 3) * 0xC2B2AE3D27D4EB4FUL;
        if (stillFrame.Id == 0 || stillFrame.Texture.Width != v.WindowWidth || stillFrame.Texture.Height != v.WindowHeight)
        {
            if (stillFrame.Id != 0) Raylib.UnloadRenderTexture(stillFrame);
            stillFrame = RenderTargets.Load(v.WindowWidth, v.WindowHeight);
            key = ~stillFrameKey;
        }
        if (key != stillFrameKey)
        {
            // A figure's frame not yet kept is drawn into a picture of its own, which would end the drawing into
            // the still frame: the world is drawn once into the window first (the copy below covers it).
            if (stillWorld != null) DrawTree(host.WorldRoot, world: true);
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(stillFrame);
            Raylib.ClearBackground(Bars);
            if (backPlanned) backLift.Show(v, default, stillsOnly: true, into: stillFrame.Id);
            else back.Show(this, Layer.Back, v, default, default, into: stillFrame.Id);
            if (stillWorld != null) DrawTree(host.WorldRoot, world: true);
            if (frontPlanned) frontLift.Show(v, default, stillsOnly: true, into: stillFrame.Id);
            else front.Show(this, Layer.Front, v, default, default, into: stillFrame.Id);
            Raylib.EndTextureMode();
            stillFrameKey = key;
        }
        Rlgl.DrawRenderBatchActive();
        Gl.Copy(stillFrame.Id, 0, v.WindowWidth, v.WindowHeight);
        if (backPlanned) backLift.Show(v, changing, stillsOnly: false);
        else back.Show(this, Layer.Back, v, default, changing);
        if (stillWorld == null) DrawTree(host.WorldRoot, world: true);
        if (frontPlanned) frontLift.Show(v, changing, stillsOnly: false);
        else front.Show(this, Layer.Front, v, default, changing);
    }

    /// <summary>
    /// Whether starting from the still frame costs less than drawing each kept picture over its own tiles: it
    /// draws the backdrop's opaque picture again over the moving tiles (a copy, about half a blended pass), and
    /// saves every see-through picture's tiles where nothing moves.
    /// </summary>
    private bool StillFramePays(bool backPlanned, bool frontPlanned)
    {
        int moving = 0;
        for (int i = 0; i < changing.Length; i++) if (changing[i]) moving++;
        if (moving == changing.Length) return false;
        int saved = (backPlanned ? backLift.KeptOutside(changing) : 0)
            + (frontPlanned ? frontLift.KeptOutside(changing) : changing.Length - moving);
        return moving < 2 * saved;
    }

    /// <summary>Marks the tiles that the world's art and texts reach: the world is drawn afresh every frame.</summary>
    private void MarkWorld(SceneNode root)
    {
        if (root.Active) AnyBox(root, root.LocalMatrix, new Vector2(root.LocalScale.X, root.LocalScale.Y), root.LocalRotation, world: true, markChanging);
    }

    /// <summary>
    /// Everything afresh, drawn twice as large and averaged down, as smooth as the kept pictures. Apart from
    /// <see cref="Draw"/>, so that its drawing closure is made only on this path and not at every frame.
    /// </summary>
    private void DrawSmoothDirect(View v)
    {
        smooth.Draw(this, v, opaque: true, drawAll ??= () =>
        {
            DrawTree(host.CanvasBackRoot, world: false);
            DrawTree(host.WorldRoot, world: true);
            DrawTree(host.CanvasRoot, world: false);
        });
        if (Target is { } outer) Raylib.BeginTextureMode(outer);
        smooth.CopyTo(v);
        Letterbox(v);
    }

    private Action? drawAll;

    private static readonly Color Bars = new(10, 6, 22, 255);

    /// <summary>
    /// Beside a canvas narrower than the window (a landscape window), the backdrop goes on into the bars, once
    /// on either side and dimmed, so the game sits on its arena rather than between black bars; above and below
    /// a taller window the bars stay plain. The bars reach a pixel into the canvas, so no seam shows.
    /// </summary>
    private void Letterbox(View v)
    {
        int left = (int)MathF.Ceiling(v.OffsetX), top = (int)MathF.Ceiling(v.OffsetY);
        int right = (int)MathF.Floor(v.OffsetX + GameHost.CanvasWidth * v.Scale);
        int bottom = (int)MathF.Floor(v.OffsetY + GameHost.CanvasHeight * v.Scale);
        if (left > 0 || right < v.WindowWidth)
        {
            var saved = view;
            for (int side = -1; side <= 1; side += 2)
            {
                int x0 = side < 0 ? 0 : right, x1 = side < 0 ? left : v.WindowWidth;
                if (x1 <= x0) continue;
                Rlgl.DrawRenderBatchActive();
                Raylib.BeginScissorMode(x0, 0, x1 - x0, v.WindowHeight);
                for (int step = 1; step <= 2; step++)
                {
                    var beside = v;
                    beside.OffsetX += side * step * GameHost.CanvasWidth * v.Scale;
                    view = beside;
                    DrawBackdrops();
                }
                view = saved;
                Raylib.DrawRectangle(x0, 0, x1 - x0, v.WindowHeight, new Color(8, 4, 20, 150));
                // A soft shade along the canvas's edge sets the game off from the arena beside it.
                int edge = side < 0 ? x1 : x0;
                int shade = Math.Max(2, (int)(24 * v.Scale));
                Raylib.DrawRectangleGradientH(side < 0 ? edge - shade : edge, 0, shade, v.WindowHeight,
                    side < 0 ? new Color(0, 0, 0, 0) : new Color(0, 0, 0, 110), side < 0 ? new Color(0, 0, 0, 110) : new Color(0, 0, 0, 0));
                Raylib.EndScissorMode();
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
            if (!c.Active || c.Art == null) continue;
            var m = c.LocalMatrix * root.LocalMatrix;
            DrawArt(ArtKinds.Find(c.Art) ?? ArtKinds.Unknown, c, view.CanvasToScreen(m.M41, m.M42), view.Scale,
                new Vector2(c.LocalScale.X, c.LocalScale.Y), c.LocalRotation, c.Fade?.alpha ?? 1f);
        }
    }

    private enum Layer { Back, Front, Combined }
    private enum WorldFilter { All, StaticOnly, LiveOnly }
    private WorldFilter filter = WorldFilter.All;
    private GameHost host = null!;
    private readonly LayerCache combined = new(opaque: true);
    private readonly List<Rectangle> live = new();

    private void DrawLayer(Layer layer)
    {
        if (layer != Layer.Front) DrawTree(host.CanvasBackRoot, world: false);
        if (layer == Layer.Combined)
        {
            filter = WorldFilter.StaticOnly;
            DrawTree(host.WorldRoot, world: true);
            filter = WorldFilter.All;
        }
        if (layer != Layer.Back) DrawTree(host.CanvasRoot, world: false);
    }

    private readonly LayerHash layerHash = new();
    private readonly Supersampler smooth = new();

    /// <summary>
    /// Draws a picture at twice the window's size into a target of its own, then averages each two by two
    /// pixels into one: outlines, text and shapes get smooth edges whatever the graphics driver offers.
    /// </summary>
    private sealed class Supersampler
    {
        public const int Factor = 2;
        private RenderTexture2D big;

        /// <summary>Draws <paramref name="draw"/> into the large target, with the renderer's view scaled up meanwhile.</summary>
        public void Draw(Renderer r, View v, bool opaque, Action draw) => Draw(r, v, opaque, null, draw);

        /// <summary>One layer of the scene into the large target (no drawing closure to make).</summary>
        public void Draw(Renderer r, View v, bool opaque, Layer layer) => Draw(r, v, opaque, layer, null);

        private void Draw(Renderer r, View v, bool opaque, Layer? layer, Action? draw)
        {
            int w = v.WindowWidth * Factor, h = v.WindowHeight * Factor;
            if (big.Id == 0 || big.Texture.Width != w || big.Texture.Height != h)
            {
                if (big.Id != 0) Raylib.UnloadRenderTexture(big);
                big = RenderTargets.Load(w, h);
                Raylib.SetTextureFilter(big.Texture, TextureFilter.Bilinear);
            }
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(big);
            var saved = r.view;
            r.view = v.ScaledBy(Factor);
            if (opaque)
            {
                Raylib.ClearBackground(new Color(10, 6, 22, 255));
                if (layer is { } l) r.DrawLayer(l); else draw!();
            }
            else
            {
                Raylib.ClearBackground(new Color(0, 0, 0, 0));
                // Colour blends as usual; alpha accumulates, so the texture holds premultiplied colour.
                Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
                Raylib.BeginBlendMode(BlendMode.CustomSeparate);
                if (layer is { } l) r.DrawLayer(l); else draw!();
                Raylib.EndBlendMode();
            }
            r.view = saved;
            Raylib.EndTextureMode();
        }

        /// <summary>The large picture, averaged down over the whole of the current target.</summary>
        public void CopyTo(View v)
        {
            var source = new Rectangle(0, 0, big.Texture.Width, -big.Texture.Height);
            var dest = new Rectangle(0, 0, v.WindowWidth, v.WindowHeight);
            // Copied as it is (premultiplied where it is see-through), not blended over what was there.
            Rlgl.SetBlendFactors(1, 0, 0x8006);
            Raylib.BeginBlendMode(BlendMode.Custom);
            Raylib.DrawTexturePro(big.Texture, source, dest, Vector2.Zero, 0, Color.White);
            Raylib.EndBlendMode();
        }

        public void Unload()
        {
            if (big.Id != 0) Raylib.UnloadRenderTexture(big);
            big = default;
        }
    }

    private static bool IsLive(string? art) => ArtKinds.Find(art) is { Live: true };

    /// <summary>The screen boxes of the moving figures of the world.</summary>
    private void CollectLive(SceneNode root)
    {
        live.Clear();
        CollectLive(root, root.LocalMatrix, new Vector2(root.LocalScale.X, root.LocalScale.Y));
    }

    private void CollectLive(SceneNode n, Matrix4x4 m, Vector2 scale)
    {
        if (!n.Active) return;
        var children = n.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.Active) continue;
            var cm = c.LocalMatrix * m;
            var cs = scale * new Vector2(c.LocalScale.X, c.LocalScale.Y);
            if (IsLive(c.Art))
            {
                var at = view.WorldToScreen(cm.M41, cm.M42);
                live.Add(SpriteCache.FigureBox(at, view.Scale * view.PixelsPerWorldUnit, cs.X, cs.Y));
            }
            CollectLive(c, cm, cs);
        }
    }

    // The moving branches of the backdrop and of the interface, each found by its layer number, and the kept
    // pictures of the still art between them.
    private readonly Lifting backLift, frontLift;
    // The lifting whose kept picture is being drawn, and which of its pictures (-1: none).
    private Lifting? drawing;
    private int drawSegment = -1;
    // Drawing only the moving part of a node whose art has a still part of its own (kept with the still art).
    private bool lifeOnly;

    /// <summary>
    /// Cuts one layer into kept pictures of still art with the moving branches between them: no still art or
    /// text reaches into a moving branch drawn before it within its picture. The first picture of the backdrop
    /// is opaque and copied into the window; the others are blended over what lies below.
    /// </summary>
    private sealed class Lifting
    {
        private readonly Renderer r;
        private readonly Layer layer;
        public readonly HashSet<SceneNode> Moving = new(ReferenceEqualityComparer.Instance);
        // The moving nodes whose still part is kept: drawn still in their picture, their motion over it.
        public readonly HashSet<SceneNode> Split = new(ReferenceEqualityComparer.Instance);
        private readonly record struct Lifted(SceneNode Node, Matrix4x4 Parent, Vector2 Scale, float Rotation, float Alpha, int Segment, bool LifeOnly);
        private readonly List<Lifted> lifted = new();
        private readonly List<Rectangle> movingBoxes = new();
        // Which kept picture each still node is drawn in; a new one starts where still art covers moving art.
        private readonly Dictionary<SceneNode, int> segmentOf = new(ReferenceEqualityComparer.Instance);
        private const int MaxParts = 4;
        private readonly LayerCache[] parts = new LayerCache[MaxParts];
        private readonly int[] stillIn = new int[MaxParts];
        private int segments;
        private ulong structure;

        public Lifting(Renderer r, Layer layer, bool opaqueFirst)
        {
            this.r = r;
            this.layer = layer;
            // The backdrop's first picture is the bottom of the frame: kept large and averaged down, copied whole.
            for (int k = 0; k < MaxParts; k++)
                parts[k] = k == 0 && opaqueFirst ? new LayerCache(opaque: true) : new LayerCache(opaque: false, supersampled: false);
        }

        public bool Owns(SceneNode n, out int segment) => segmentOf.TryGetValue(n, out segment);

        /// <summary>Plans the pictures of the layer as it stands; false when it would take too many.</summary>
        public bool Plan(SceneNode root)
        {
            lifted.Clear();
            movingBoxes.Clear();
            segmentOf.Clear();
            Split.Clear();
            Array.Clear(tiles);
            Array.Clear(stillIn);
            segments = 0;
            structure = 14695981039346656037UL;
            if (!root.Active) return false;
            var children = root.Children;
            var scale = new Vector2(root.LocalScale.X, root.LocalScale.Y);
            for (int i = 0; i < children.Count; i++)
                if (!Lift(children[i], root.LocalMatrix, scale, root.LocalRotation, 1f, inMoving: false)) return false;
            // Nothing may be left to lift when every motion is veiled: the pictures alone are the layer then.
            return lifted.Count > 0 || Split.Count > 0;
        }

        /// <summary>How many tiles the see-through kept pictures paint where nothing moves.</summary>
        public int KeptOutside(ReadOnlySpan<bool> moving)
        {
            int count = 0;
            for (int k = 0; k <= segments; k++)
            {
                if (stillIn[k] == 0 || parts[k].Opaque) continue;
                var own = tiles.AsSpan(k * TileColumns * TileRows, TileColumns * TileRows);
                for (int i = 0; i < own.Length; i++) if (own[i] && !moving[i]) count++;
            }
            return count;
        }

        /// <summary>What tells one plan of pictures from another (which still node went into which picture).</summary>
        public ulong Structure => structure * 31 + (ulong)segments;

        private ulong PartHash(ulong hash, int k) => hash * 31 ^ structure * (ulong)(k + 7);

        /// <summary>Brings every kept picture of the plan up to date; false when one of them is drawn straight this frame.</summary>
        public bool Prepare(View v, ulong hash)
        {
            bool kept = true;
            for (int k = 0; k <= segments; k++)
            {
                if (stillIn[k] == 0) continue;
                r.drawing = this;
                r.drawSegment = k;
                kept &= parts[k].Prepare(r, layer, v, PartHash(hash, k), moves: false);
                r.drawSegment = -1;
                r.drawing = null;
            }
            return kept;
        }

        /// <summary>
        /// The kept pictures with the moving branches between them; where <paramref name="only"/> is given, the
        /// pictures only over those tiles; with <paramref name="stillsOnly"/>, the pictures alone, without what
        /// moves (the still frame, into the framebuffer <paramref name="into"/>).
        /// </summary>
        public void Show(View v, ReadOnlySpan<bool> only, bool stillsOnly, uint into = 0)
        {
            if (stillIn[0] == 0 && parts[0].Opaque)
            {
                if (only.IsEmpty) Raylib.ClearBackground(Bars);
                else FillTiles(v, only, Bars);
            }
            for (int k = 0; k <= segments; k++)
            {
                if (stillIn[k] > 0)
                {
                    r.drawing = this;
                    r.drawSegment = k;
                    parts[k].Show(r, layer, v, tiles.AsSpan(k * TileColumns * TileRows, TileColumns * TileRows), only, into);
                    r.drawSegment = -1;
                    r.drawing = null;
                }
                if (stillsOnly) continue;
                for (int i = 0; i < lifted.Count; i++)
                {
                    var l = lifted[i];
                    if (l.Segment != k) continue;
                    if (l.LifeOnly)
                    {
                        r.lifeOnly = true;
                        r.DrawNodeArt(l.Node, l.Parent, l.Scale, l.Rotation, l.Alpha);
                        r.lifeOnly = false;
                    }
                    else r.DrawNode(l.Node, l.Parent, l.Scale, l.Rotation, l.Alpha, world: false);
                }
            }
        }

        /// <summary>A plain colour over the marked tiles, a run of a row at a time.</summary>
        private static void FillTiles(View v, ReadOnlySpan<bool> only, Color colour)
        {
            for (int at = 0; Tile.NextRun(default, only, v.WindowWidth, v.WindowHeight, ref at, out var run);)
                Raylib.DrawRectangleRec(run, colour);
        }

        private bool Lift(SceneNode n, Matrix4x4 parent, Vector2 parentScale, float parentRotation, float parentAlpha, bool inMoving)
        {
            if (!n.Active || (n.ShownWhen is { } when && !when())) return true;
            var m = n.LocalMatrix * parent;
            var scale = parentScale * new Vector2(n.LocalScale.X, n.LocalScale.Y);
            float rotation = parentRotation + n.LocalRotation;
            float alpha = parentAlpha * (n.Fade?.alpha ?? 1f);
            if (alpha <= 0.003f) return true;
            var view = r.view;
            var at = view.CanvasToScreen(m.M41, m.M42);
            bool flat = MathF.Abs(scale.X) < 0.001f || MathF.Abs(scale.Y) < 0.001f;
            var kind = n.Art != null ? ArtKinds.Find(n.Art) ?? ArtKinds.Unknown : null;
            // Art with a still part of its own: the still part is kept with the still art, its motion drawn over it.
            bool split = !inMoving && kind?.Still != null && n.Text == null && n.Tweening == 0 && Moving.Contains(n);
            if (split) Split.Add(n);
            if (!inMoving && !split && Moving.Contains(n))
            {
                lifted.Add(new Lifted(n, parent, parentScale, parentRotation, parentAlpha, segments, LifeOnly: false));
                inMoving = true;
            }
            bool drawn = false, covers = false;
            float w = 0, h = 0;
            var reach = new Rectangle();
            if (kind != null && !flat)
            {
                w = n.Size.X * kind.Reach * view.Scale * MathF.Abs(scale.X);
                h = n.Size.Y * kind.Reach * view.Scale * MathF.Abs(scale.Y);
                if (float.IsPositiveInfinity(kind.Reach)) w = h = float.PositiveInfinity;
                drawn = true;
                reach = Bounds(at, w, h, rotation);
                covers |= Reach(reach, inMoving);
            }
            if (split && !flat)
            {
                // The still part first, in the picture it falls in; then its motion, over that picture.
                if (!Place(n, covers, reach)) return false;
                if (r.veiled.Contains(n)) goto children;
                lifted.Add(new Lifted(n, parent, parentScale, parentRotation, parentAlpha, segments, LifeOnly: true));
                var motion = reach;
                if (kind!.MotionIn is { } part && !float.IsPositiveInfinity(w))
                {
                    // Where the motion paints, in the unturned box of the node.
                    float bw = n.Size.X * view.Scale * MathF.Abs(scale.X), bh = n.Size.Y * view.Scale * MathF.Abs(scale.Y);
                    motion = new Rectangle(at.X - bw / 2 + part.X * bw, at.Y - bh / 2 + part.Y * bh, part.Width * bw, part.Height * bh);
                }
                Reach(motion, inMoving: true);
            }
            if (n.Text is { } label && (n.TextFrom ?? label).text.Length > 0 && MathF.Abs(scale.X) > 0.01f && MathF.Abs(scale.Y) > 0.01f)
            {
                var box = r.text.Measure(n.TextFrom ?? label, at, label.FontSize * view.Scale * MathF.Abs(scale.Y), n.Size.X * view.Scale * MathF.Abs(scale.X));
                var centre = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
                var textBox = Bounds(centre, box.Width, box.Height, rotation);
                reach = drawn ? Union(reach, textBox) : textBox;
                drawn = true;
                covers |= Reach(textBox, inMoving);
            }
            if (drawn && !inMoving && !split && !Place(n, covers, reach)) return false;
        children:
            var children = n.Children;
            for (int i = 0; i < children.Count; i++)
                if (!Lift(children[i], m, scale, rotation, alpha, inMoving)) return false;
            return true;
        }

        /// <summary>A still node goes into the current picture, or the next one when it covers moving art below it.</summary>
        private bool Place(SceneNode n, bool covers, Rectangle reach)
        {
            if (covers)
            {
                if (++segments >= MaxParts) return false;
                movingBoxes.Clear();
            }
            segmentOf[n] = segments;
            stillIn[segments]++;
            Cover(segments, reach);
            structure = (structure ^ (ulong)(uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(n) ^ (ulong)segments << 40) * 1099511628211UL;
            return true;
        }

        private static readonly Rectangle Everywhere = new(-1e6f, -1e6f, 2e6f, 2e6f);

        /// <summary>The upright box around a box turned by some degrees about its centre; everywhere for art that covers the window.</summary>
        internal static Rectangle Bounds(Vector2 centre, float w, float h, float degrees)
        {
            if (!(w > 0 && h > 0)) return default;
            if (float.IsPositiveInfinity(w) || float.IsPositiveInfinity(h)) return Everywhere;
            float rad = degrees * MathF.PI / 180, cos = MathF.Abs(MathF.Cos(rad)), sin = MathF.Abs(MathF.Sin(rad));
            float bw = w * cos + h * sin, bh = w * sin + h * cos;
            return new Rectangle(centre.X - bw / 2, centre.Y - bh / 2, bw, bh);
        }

        private static Rectangle Union(Rectangle a, Rectangle b)
        {
            if (!(a.Width > 0 && a.Height > 0)) return b;
            if (!(b.Width > 0 && b.Height > 0)) return a;
            float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
            return new Rectangle(x0, y0, MathF.Max(a.X + a.Width, b.X + b.Width) - x0, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y0);
        }

        /// <summary>A moving box is noted (false); for a still one, whether it touches a moving box noted before it.</summary>
        private bool Reach(Rectangle box, bool inMoving)
        {
            if (!(box.Width > 0 && box.Height > 0)) return false;
            if (inMoving)
            {
                movingBoxes.Add(box);
                Tile.Mark(r.changing, box, r.view);
                return false;
            }
            for (int k = 0; k < movingBoxes.Count; k++)
                if (Raylib.CheckCollisionRecs(box, movingBoxes[k])) return true;
            return false;
        }

        // Which tiles of the window each kept picture paints: a picture is drawn over the frame only there, so
        // a picture of a few buttons costs the buttons, not the whole window.
        public const int TileColumns = 12, TileRows = 20;
        private readonly bool[] tiles = new bool[MaxParts * TileColumns * TileRows];

        private void Cover(int segment, Rectangle reach) =>
            Tile.Mark(tiles.AsSpan(segment * TileColumns * TileRows, TileColumns * TileRows), reach, r.view);

        public void Unload()
        {
            foreach (var p in parts) p.Unload();
        }
    }

    /// <summary>The window cut into the tiles that kept pictures are drawn over, and marked where something paints.</summary>
    private static class Tile
    {
        public static bool Marked(ReadOnlySpan<bool> tiles, ReadOnlySpan<bool> only, int i) =>
            (tiles.IsEmpty || tiles[i]) && (only.IsEmpty || only[i]);

        /// <summary>
        /// The next run of neighbouring marked tiles of a row from tile <paramref name="at"/> on, as a box of whole
        /// pixels of a picture of the given size, so that neighbouring runs meet without a seam or an overlap;
        /// false when there is none left.
        /// </summary>
        public static bool NextRun(ReadOnlySpan<bool> tiles, ReadOnlySpan<bool> only, int width, int height, ref int at, out Rectangle run)
        {
            const int columns = Lifting.TileColumns, count = Lifting.TileColumns * Lifting.TileRows;
            while (at < count && !Marked(tiles, only, at)) at++;
            if (at >= count)
            {
                run = default;
                return false;
            }
            int row = at / columns, col = at % columns, end = col;
            while (end + 1 < columns && Marked(tiles, only, row * columns + end + 1)) end++;
            at = row * columns + end + 1;
            float tw = width / (float)columns, th = height / (float)Lifting.TileRows;
            int x0 = (int)MathF.Round(col * tw), x1 = (int)MathF.Round((end + 1) * tw);
            int y0 = (int)MathF.Round(row * th), y1 = (int)MathF.Round((row + 1) * th);
            run = new Rectangle(x0, y0, x1 - x0, y1 - y0);
            return true;
        }

        /// <summary>Marks the tiles a box reaches, with a margin for outlines and soft edges past the measured box.</summary>
        public static void Mark(Span<bool> tiles, Rectangle reach, View v)
        {
            if (!(reach.Width > 0 && reach.Height > 0)) return;
            float margin = 8 * v.Scale;
            const int columns = Lifting.TileColumns, rows = Lifting.TileRows;
            float tw = v.WindowWidth / (float)columns, th = v.WindowHeight / (float)rows;
            if (reach.X + reach.Width + margin < 0 || reach.Y + reach.Height + margin < 0 || reach.X - margin > v.WindowWidth || reach.Y - margin > v.WindowHeight) return;
            int c0 = Math.Clamp((int)MathF.Floor((reach.X - margin) / tw), 0, columns - 1);
            int c1 = Math.Clamp((int)MathF.Floor((reach.X + reach.Width + margin) / tw), 0, columns - 1);
            int r0 = Math.Clamp((int)MathF.Floor((reach.Y - margin) / th), 0, rows - 1);
            int r1 = Math.Clamp((int)MathF.Floor((reach.Y + reach.Height + margin) / th), 0, rows - 1);
            for (int row = r0; row <= r1; row++)
                for (int col = c0; col <= c1; col++)
                    tiles[row * columns + col] = true;
        }
    }

    private bool FrontOverlapsLive(SceneNode root)
    {
        if (live.Count == 0) return false;
        return AnyBox(root, root.LocalMatrix, new Vector2(root.LocalScale.X, root.LocalScale.Y), 0, world: false, touchesLive);
    }

    // Made once: what the walk over the boxes does with each (no closure at every frame).
    private readonly Func<Rectangle, bool> touchesLive, markChanging;

    private bool TouchesLive(Rectangle r)
    {
        for (int k = 0; k < live.Count; k++)
            if (Raylib.CheckCollisionRecs(r, live[k])) return true;
        return false;
    }

    /// <summary>
    /// Hands the screen box of every shown node's art and text under a node to <paramref name="box"/>, until it
    /// answers true: an art's box times its kind's reach (a moving figure of the world, its figure's box), a
    /// text's where it really lands (measured in the font, aligned in its box), each around its turn.
    /// </summary>
    private bool AnyBox(SceneNode n, Matrix4x4 m, Vector2 scale, float rotation, bool world, Func<Rectangle, bool> box)
    {
        var children = n.Children;
        float unit = world ? view.Scale * view.PixelsPerWorldUnit : view.Scale;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.Active || (c.ShownWhen is { } when && !when())) continue;
            var cm = c.LocalMatrix * m;
            var cs = scale * new Vector2(c.LocalScale.X, c.LocalScale.Y);
            float rot = rotation + c.LocalRotation;
            var at = world ? view.WorldToScreen(cm.M41, cm.M42) : view.CanvasToScreen(cm.M41, cm.M42);
            if (c.Art != null)
            {
                var kind = ArtKinds.Find(c.Art) ?? ArtKinds.Unknown;
                var r = world && kind.Live ? SpriteCache.FigureBox(at, unit, cs.X, cs.Y)
                    : Lifting.Bounds(at, c.Size.X * kind.Reach * unit * MathF.Abs(cs.X), c.Size.Y * kind.Reach * unit * MathF.Abs(cs.Y), rot);
                if (r.Width > 0 && r.Height > 0 && box(r)) return true;
            }
            if (c.Text is { text.Length: > 0 } label && MathF.Abs(cs.X) > 0.01f && MathF.Abs(cs.Y) > 0.01f)
            {
                var t = text.Measure(c.TextFrom ?? label, at, label.FontSize * unit * MathF.Abs(cs.Y), c.Size.X * unit * MathF.Abs(cs.X));
                var r = Lifting.Bounds(new Vector2(t.X + t.Width / 2, t.Y + t.Height / 2), t.Width, t.Height, rot);
                if (r.Width > 0 && r.Height > 0 && box(r)) return true;
            }
            if (AnyBox(c, cm, cs, rot, world, box)) return true;
        }
        return false;
    }

    /// <summary>The one call of the graphics library that Raylib-cs does not bind with its arguments.</summary>
    private static class Gl
    {
        private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
        private const int ColourBufferBit = 0x4000;

        [System.Runtime.InteropServices.DllImport("raylib", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
        private static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

        /// <summary>One picture copied whole into another framebuffer (the window's is 0), which stays the one drawn into.</summary>
        public static void Copy(uint from, uint into, int width, int height)
        {
            Rlgl.BindFramebuffer(ReadFramebuffer, from);
            Rlgl.BindFramebuffer(DrawFramebuffer, into);
            rlBlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColourBufferBit);
            Rlgl.BindFramebuffer(Framebuffer, into);
        }
    }

    private sealed class LayerCache
    {
        private readonly bool opaque;
        private RenderTexture2D target;
        private int width, height;
        private ulong drawnHash;
        private bool valid;
        private ulong lastHash;
        private bool movingLastFrame;

        private readonly bool supersampled;
        public bool Opaque => opaque;

        public LayerCache(bool opaque, bool supersampled = true)
        {
            this.opaque = opaque;
            this.supersampled = supersampled;
        }

        // Whether this frame draws the layer straight instead of from the kept picture (decided by Prepare).
        private bool straight;

        public void Present(Renderer r, Layer layer, View v, ulong hash, bool moves)
        {
            Prepare(r, layer, v, hash, moves);
            Show(r, layer, v, default, default);
        }

        /// <summary>
        /// Brings the kept picture up to date with the layer; false when this frame draws the layer straight
        /// instead (art that moves by itself, or a layer that changes frame after frame).
        /// </summary>
        public bool Prepare(Renderer r, Layer layer, View v, ulong hash, bool moves)
        {
            straight = false;
            if (moves)
            {
                // Art that moves by itself is in it: a kept picture would be stale by the next frame.
                lastHash = hash;
                movingLastFrame = true;
                straight = true;
                return false;
            }
            bool moving = hash != lastHash;
            bool wasMoving = movingLastFrame;
            lastHash = hash;
            movingLastFrame = moving;
            bool stale = !valid || width != v.WindowWidth || height != v.WindowHeight || hash != drawnHash;
            if (stale && moving && wasMoving)
            {
                // Changing frame after frame (a card in flight): drawing it straight is cheaper than keeping it.
                straight = true;
                return false;
            }
            if (stale)
            {
                if (width != v.WindowWidth || height != v.WindowHeight)
                {
                    if (target.Id != 0) Raylib.UnloadRenderTexture(target);
                    target = RenderTargets.Load(v.WindowWidth, v.WindowHeight);
                    width = v.WindowWidth;
                    height = v.WindowHeight;
                }
                if (supersampled)
                {
                    // Kept pictures are drawn large and averaged down: smooth edges for the price of a redraw.
                    Supersample(r, v, layer);
                    Raylib.BeginTextureMode(target);
                    Raylib.ClearBackground(opaque ? new Color(10, 6, 22, 255) : new Color(0, 0, 0, 0));
                    r.smooth.CopyTo(v);
                    Raylib.EndTextureMode();
                    // A kept picture is drawn again seldom (a new arena, a new screen): the large target, four
                    // times the window, is let go meanwhile rather than held for the next time.
                    r.smooth.Unload();
                }
                else
                {
                    // Drawn at the window's size, as the moving branches drawn over it are, so that both match.
                    Rlgl.DrawRenderBatchActive();
                    Raylib.BeginTextureMode(target);
                    Raylib.ClearBackground(new Color(0, 0, 0, 0));
                    // Colour blends as usual; alpha accumulates, so the texture holds premultiplied colour.
                    Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
                    Raylib.BeginBlendMode(BlendMode.CustomSeparate);
                    r.DrawLayer(layer);
                    Raylib.EndBlendMode();
                    Raylib.EndTextureMode();
                }
                drawnHash = hash;
                valid = true;
                r.pictures++;
            }
            return true;
        }

        /// <summary>
        /// The layer as <see cref="Prepare"/> left it: its kept picture over the given tiles (all when none are
        /// given) and, where <paramref name="only"/> is given, only over those of them; or the layer drawn straight.
        /// An opaque picture shown whole is copied into the framebuffer <paramref name="into"/> (the window's is 0).
        /// </summary>
        public void Show(Renderer r, Layer layer, View v, ReadOnlySpan<bool> tiles, ReadOnlySpan<bool> only, uint into = 0)
        {
            if (straight)
            {
                if (opaque) Raylib.ClearBackground(Bars);
                r.DrawLayer(layer);
                return;
            }
            if (opaque && only.IsEmpty)
            {
                // A straight copy of the picture: as cheap as clearing.
                Rlgl.DrawRenderBatchActive();
                Gl.Copy(target.Id, into, width, height);
                return;
            }
            if (opaque)
            {
                // Copied as it is: the alpha kept with an opaque picture is not its coverage.
                Rlgl.SetBlendFactors(1, 0, 0x8006);
                Raylib.BeginBlendMode(BlendMode.Custom);
            }
            else Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            if (tiles.IsEmpty && only.IsEmpty) Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Color.White);
            else DrawTiles(tiles, only);
            Raylib.EndBlendMode();
        }

        /// <summary>The picture over the covered tiles only, a run of neighbouring tiles of a row at a time.</summary>
        private void DrawTiles(ReadOnlySpan<bool> tiles, ReadOnlySpan<bool> only)
        {
            for (int at = 0; Tile.NextRun(tiles, only, width, height, ref at, out var run);)
            {
                // The picture is kept upside down: its rows count from the bottom.
                var source = new Rectangle(run.X, height - run.Y - run.Height, run.Width, -run.Height);
                Raylib.DrawTexturePro(target.Texture, source, run, Vector2.Zero, 0, Color.White);
            }
        }

        // Apart from Present, so that the drawing handed over is made only when a picture is drawn again,
        // not at every frame that shows the kept one.
        private void Supersample(Renderer r, View v, Layer layer) => r.smooth.Draw(r, v, opaque, layer);

        public void Unload()
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = default;
            valid = false;
            width = height = 0;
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
        if (!n.Active) return;
        if (drawing != null && drawing.Moving.Contains(n) && !drawing.Split.Contains(n)) return;
        if (n.ShownWhen is { } when && !when()) return;
        var m = n.LocalMatrix * parent;
        var scale = parentScale * new Vector2(n.LocalScale.X, n.LocalScale.Y);
        float rotation = parentRotation + n.LocalRotation;
        float alpha = parentAlpha * (n.Fade?.alpha ?? 1f);
        if (alpha <= 0.003f) return;

        Vector2 centre = world ? view.WorldToScreen(m.M41, m.M42) : view.CanvasToScreen(m.M41, m.M42);
        float unit = world ? view.Scale * view.PixelsPerWorldUnit : view.Scale;

        // A node squeezed to nothing on either axis shows nothing (the duel's holder waits at x scale 0).
        bool flat = MathF.Abs(scale.X) < 0.001f || MathF.Abs(scale.Y) < 0.001f;
        // Drawing one kept picture of the interface: only this picture's own nodes, their branches go on.
        bool own = drawing == null || (drawing.Owns(n, out int part) && part == drawSegment);
        if (n.Art != null && !flat && own)
        {
            var kind = ArtKinds.Find(n.Art) ?? ArtKinds.Unknown;
            if (!world || filter == WorldFilter.All || (filter == WorldFilter.LiveOnly) == kind.Live)
            {
                DrawArt(kind, n, centre, unit, scale, rotation, alpha);
                // Controls with no look of their own for the pointer get a ring when it is over them, darker while pressed.
                if (n.Control != null && ReferenceEquals(n, Hovered) && !kind.ShowsHover)
                {
                    float w = n.Size.X * unit * MathF.Abs(scale.X), h = n.Size.Y * unit * MathF.Abs(scale.Y);
                    Paint.HoverRing(new Rectangle(centre.X - w / 2, centre.Y - h / 2, w, h), view.Scale, alpha, PointerDown);
                }
            }
        }
        // The pad's focus: a gold ring around the control that A presses.
        if (own && !flat && n.Control != null && ReferenceEquals(n, Focused))
        {
            float w = n.Size.X * unit * MathF.Abs(scale.X), h = n.Size.Y * unit * MathF.Abs(scale.Y);
            Paint.FocusRing(new Rectangle(centre.X - w / 2, centre.Y - h / 2, w, h), view.Scale, alpha);
        }
        if (n.Text != null && own && MathF.Abs(scale.X) > 0.01f && MathF.Abs(scale.Y) > 0.01f)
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
            if (kind?.Text is { } style) style(t);
            else text.Draw(t.Label, t.At, t.PixelSize, t.BoxWidth, t.Colour, t.Alpha, l.Outline);
        }
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], m, scale, rotation, alpha, world);
        if (own && n.Input is { } input && ReferenceEquals(input, FocusedInput)) DrawCaret(input, scale, alpha);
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
        // A dialog's dim over the whole window veils every backdrop, and what the interface shows under it stands still.
        dimmed = host.CanvasRoot.Active && FreezeUnderDim(host.CanvasRoot, 1f, canVeil: true);
        if (!dimmed) frozen.Clear();
        if (!root.Active) return;
        var children = root.Children;
        int veil = dimmed ? children.Count : -1;
        for (int i = children.Count - 1; i >= 0 && veil < 0; i--)
            if (children[i].Active && (children[i].ShownWhen?.Invoke() ?? true) && ArtKinds.Find(children[i].Art) is { Veils: true }) veil = i;
        for (int i = 0; i < veil; i++)
            if (ArtKinds.Find(children[i].Art) is { Still: not null }) veiled.Add(children[i]);
    }

    // Whether a dialog's dim covers the window this frame.
    private bool dimmed;

    // The nodes of the interface drawn before a dialog's dim that covers the window: their art's own motion stands
    // still (drawn as at the clock's start), so they stay in the kept pictures. Tweens and changes still show.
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
            if (veils) return true;
            frozen.Add(c);
            if (shown && FreezeUnderDim(c, a, canVeil && a >= 0.99f)) return true;
        }
        return false;
    }

    /// <summary>The clock a node's art is drawn with: none for still art and for art standing still under a dim.</summary>
    private float ClockOf(ArtKind? kind, SceneNode n) =>
        kind is { Settles: true } || (kind is { Moves: true } && !frozen.Contains(n)) ? time : 0;

    /// <summary>Only the art of a node, placed as <see cref="DrawNode"/> places it (the motion of split art).</summary>
    private void DrawNodeArt(SceneNode n, Matrix4x4 parent, Vector2 parentScale, float parentRotation, float parentAlpha)
    {
        var m = n.LocalMatrix * parent;
        var scale = parentScale * new Vector2(n.LocalScale.X, n.LocalScale.Y);
        float alpha = parentAlpha * (n.Fade?.alpha ?? 1f);
        if (n.Art == null || alpha <= 0.003f) return;
        DrawArt(ArtKinds.Find(n.Art) ?? ArtKinds.Unknown, n, view.CanvasToScreen(m.M41, m.M42), view.Scale, scale, parentRotation + n.LocalRotation, alpha);
    }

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
            Looks = looks,
            View = view,
            Focused = n.Input != null && ReferenceEquals(n.Input, FocusedInput),
        };
        if (kind.Still is { } still)
        {
            // Art in two parts: the still one (without the clock, so a kept picture of it never goes stale),
            // then what moves over it; a kept picture holds the first and the frame draws the second.
            if (!lifeOnly) still(d with { Time = 0 });
            if (veiled.Contains(n) || (drawing != null && drawing.Split.Contains(n))) return;
        }
        kind.Draw(d);
    }

    public void Dispose()
    {
        sprites.Dispose();
        combined.Unload();
        if (stillFrame.Id != 0) Raylib.UnloadRenderTexture(stillFrame);
        back.Unload();
        front.Unload();
        backLift.Unload();
        frontLift.Unload();
        smooth.Unload();
        text.Dispose();
    }
}
