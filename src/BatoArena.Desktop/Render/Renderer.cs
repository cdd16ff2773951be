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

    public Renderer() => layerHash.Changing = LooksChanging;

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
            // Everything afresh, drawn twice as large and averaged down, as smooth as the kept pictures.
            smooth.Draw(this, v, opaque: true, () =>
            {
                DrawTree(host.CanvasBackRoot, world: false);
                DrawTree(host.WorldRoot, world: true);
                DrawTree(host.CanvasRoot, world: false);
            });
            if (Target is { } outer) Raylib.BeginTextureMode(outer);
            smooth.CopyTo(v);
            Letterbox(v);
            return;
        }
        // The backdrop and the interface change far less often than they are drawn: they are kept in
        // textures and drawn again only when something in them changed. Figures that move are drawn live,
        // and a layer showing art that moves by itself is drawn straight.
        layerHash.Time = time;
        layerHash.Hovered = Hovered;
        layerHash.PointerDown = PointerDown;
        layerHash.FocusedInput = FocusedInput;
        layerHash.Camera = new Vector2(v.CameraX, v.CameraY);
        var backState = layerHash.Of(host.CanvasBackRoot, skipLive: false, seed: 1);
        var worldState = layerHash.Of(host.WorldRoot, skipLive: true, seed: 2);
        var frontState = layerHash.Of(host.CanvasRoot, skipLive: false, seed: 3, moving);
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
            back.Present(this, Layer.Back, v, backState.Hash, backState.Moves);
            DrawTree(host.WorldRoot, world: true);
            if (frontState.Moves && CanLift(host.CanvasRoot))
            {
                // The interface's still parts stay kept, in as few pictures as the overlaps allow, and its
                // moving branches are drawn afresh over the picture they lie on.
                for (int k = 0; k <= segments; k++)
                {
                    if (stillIn[k] > 0)
                    {
                        drawSegment = k;
                        parts[k].Present(this, Layer.Front, v, frontState.Hash * 31 ^ structure * (ulong)(k + 7), moves: false);
                        drawSegment = -1;
                    }
                    for (int i = 0; i < lifted.Count; i++)
                    {
                        var l = lifted[i];
                        if (l.Segment == k) DrawNode(l.Node, l.Parent, l.Scale, l.Rotation, l.Alpha, world: false);
                    }
                }
            }
            else front.Present(this, Layer.Front, v, frontState.Hash, frontState.Moves);
        }
        Letterbox(v);
    }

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
        public void Draw(Renderer r, View v, bool opaque, Action draw)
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
                draw();
            }
            else
            {
                Raylib.ClearBackground(new Color(0, 0, 0, 0));
                // Colour blends as usual; alpha accumulates, so the texture holds premultiplied colour.
                Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
                Raylib.BeginBlendMode(BlendMode.CustomSeparate);
                draw();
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

    // The interface's branches that move, found by the layer number, and where they hang when drawn apart.
    private readonly HashSet<SceneNode> moving = new(ReferenceEqualityComparer.Instance);
    private readonly record struct Lifted(SceneNode Node, Matrix4x4 Parent, Vector2 Scale, float Rotation, float Alpha, int Segment);
    private readonly List<Lifted> lifted = new();
    private readonly List<Rectangle> movingBoxes = new();
    // Which kept picture each still node of the interface is drawn in; a new one starts where still art covers moving art.
    private readonly Dictionary<SceneNode, int> segmentOf = new(ReferenceEqualityComparer.Instance);
    private const int MaxParts = 4;
    private readonly LayerCache[] parts = [new(opaque: false, supersampled: false), new(opaque: false, supersampled: false), new(opaque: false, supersampled: false), new(opaque: false, supersampled: false)];
    private readonly int[] stillIn = new int[MaxParts];
    private int segments, drawSegment = -1;
    private ulong structure;

    /// <summary>
    /// Cuts the interface into kept pictures of still art with the moving branches between them: no still art
    /// or text reaches into a moving branch drawn before it within its picture. False when it would take too many.
    /// </summary>
    private bool CanLift(SceneNode root)
    {
        lifted.Clear();
        movingBoxes.Clear();
        segmentOf.Clear();
        Array.Clear(stillIn);
        segments = 0;
        structure = 14695981039346656037UL;
        if (!root.Active) return false;
        var children = root.Children;
        var scale = new Vector2(root.LocalScale.X, root.LocalScale.Y);
        for (int i = 0; i < children.Count; i++)
            if (!Lift(children[i], root.LocalMatrix, scale, root.LocalRotation, 1f, inMoving: false)) return false;
        return lifted.Count > 0;
    }

    private bool Lift(SceneNode n, Matrix4x4 parent, Vector2 parentScale, float parentRotation, float parentAlpha, bool inMoving)
    {
        if (!n.Active || (n.ShownWhen is { } when && !when())) return true;
        var m = n.LocalMatrix * parent;
        var scale = parentScale * new Vector2(n.LocalScale.X, n.LocalScale.Y);
        float rotation = parentRotation + n.LocalRotation;
        float alpha = parentAlpha * (n.Fade?.alpha ?? 1f);
        if (alpha <= 0.003f) return true;
        if (!inMoving && moving.Contains(n))
        {
            lifted.Add(new Lifted(n, parent, parentScale, parentRotation, parentAlpha, segments));
            inMoving = true;
        }
        var at = view.CanvasToScreen(m.M41, m.M42);
        bool flat = MathF.Abs(scale.X) < 0.001f || MathF.Abs(scale.Y) < 0.001f;
        bool drawn = false, covers = false;
        if (n.Art != null && !flat)
        {
            var kind = ArtKinds.Find(n.Art) ?? ArtKinds.Unknown;
            float w = n.Size.X * kind.Reach * view.Scale * MathF.Abs(scale.X), h = n.Size.Y * kind.Reach * view.Scale * MathF.Abs(scale.Y);
            if (float.IsPositiveInfinity(kind.Reach)) w = h = float.PositiveInfinity;
            drawn = true;
            covers |= Reach(at, w, h, rotation, inMoving);
        }
        if (n.Text is { } label && (n.TextFrom ?? label).text.Length > 0 && MathF.Abs(scale.X) > 0.01f && MathF.Abs(scale.Y) > 0.01f)
        {
            var box = text.Measure(n.TextFrom ?? label, at, label.FontSize * view.Scale * MathF.Abs(scale.Y), n.Size.X * view.Scale * MathF.Abs(scale.X));
            var centre = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
            drawn = true;
            covers |= Reach(centre, box.Width, box.Height, rotation, inMoving);
        }
        if (drawn && !inMoving)
        {
            if (covers)
            {
                // Still art over moving art below it: the still art goes into the next picture.
                if (++segments >= MaxParts) return false;
                movingBoxes.Clear();
            }
            segmentOf[n] = segments;
            stillIn[segments]++;
            structure = (structure ^ (ulong)(uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(n) ^ (ulong)segments << 40) * 1099511628211UL;
        }
        var children = n.Children;
        for (int i = 0; i < children.Count; i++)
            if (!Lift(children[i], m, scale, rotation, alpha, inMoving)) return false;
        return true;
    }

    /// <summary>A moving box is noted (false); for a still one, whether it touches a moving box noted before it.</summary>
    private bool Reach(Vector2 centre, float w, float h, float degrees, bool inMoving)
    {
        if (!(w > 0 && h > 0)) return false;
        if (float.IsPositiveInfinity(w) || float.IsPositiveInfinity(h))
        {
            if (inMoving) { movingBoxes.Add(new Rectangle(-1e6f, -1e6f, 2e6f, 2e6f)); return false; }
            return movingBoxes.Count > 0;
        }
        float rad = degrees * MathF.PI / 180, cos = MathF.Abs(MathF.Cos(rad)), sin = MathF.Abs(MathF.Sin(rad));
        float bw = w * cos + h * sin, bh = w * sin + h * cos;
        var r = new Rectangle(centre.X - bw / 2, centre.Y - bh / 2, bw, bh);
        if (inMoving) { movingBoxes.Add(r); return false; }
        for (int k = 0; k < movingBoxes.Count; k++)
            if (Raylib.CheckCollisionRecs(r, movingBoxes[k])) return true;
        return false;
    }

    private bool FrontOverlapsLive(SceneNode root)
    {
        if (live.Count == 0) return false;
        return Overlaps(root, root.LocalMatrix, new Vector2(root.LocalScale.X, root.LocalScale.Y));
    }

    private bool Overlaps(SceneNode n, Matrix4x4 m, Vector2 scale, float rotation = 0)
    {
        var children = n.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.Active || (c.ShownWhen is { } when && !when())) continue;
            var cm = c.LocalMatrix * m;
            var cs = scale * new Vector2(c.LocalScale.X, c.LocalScale.Y);
            float rot = rotation + c.LocalRotation;
            var at = view.CanvasToScreen(cm.M41, cm.M42);
            if (c.Art != null)
            {
                var kind = ArtKinds.Find(c.Art) ?? ArtKinds.Unknown;
                if (float.IsPositiveInfinity(kind.Reach)) return true;
                float w = c.Size.X * kind.Reach * view.Scale * MathF.Abs(cs.X), h = c.Size.Y * kind.Reach * view.Scale * MathF.Abs(cs.Y);
                if (HitsLive(at, w, h, rot)) return true;
            }
            if (c.Text is { text.Length: > 0 } label && MathF.Abs(cs.X) > 0.01f && MathF.Abs(cs.Y) > 0.01f)
            {
                // Where the text really lands: measured in the font, aligned in its box, with its outline.
                var box = text.Measure(c.TextFrom ?? label, at, label.FontSize * view.Scale * MathF.Abs(cs.Y), c.Size.X * view.Scale * MathF.Abs(cs.X));
                var centre = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
                if (HitsLive(centre, box.Width, box.Height, rot)) return true;
            }
            if (Overlaps(c, cm, cs, rot)) return true;
        }
        return false;
    }

    /// <summary>Whether a box, turned by some degrees about its centre, touches a live figure.</summary>
    private bool HitsLive(Vector2 centre, float w, float h, float degrees)
    {
        if (!(w > 0 && h > 0)) return false;
        float rad = degrees * MathF.PI / 180, cos = MathF.Abs(MathF.Cos(rad)), sin = MathF.Abs(MathF.Sin(rad));
        float bw = w * cos + h * sin, bh = w * sin + h * cos;
        var r = new Rectangle(centre.X - bw / 2, centre.Y - bh / 2, bw, bh);
        for (int k = 0; k < live.Count; k++)
            if (Raylib.CheckCollisionRecs(r, live[k])) return true;
        return false;
    }

    /// <summary>The one call of the graphics library that Raylib-cs does not bind with its arguments.</summary>
    private static class Gl
    {
        private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
        private const int ColourBufferBit = 0x4000;

        [System.Runtime.InteropServices.DllImport("raylib", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
        private static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

        public static void CopyToWindow(uint framebuffer, int width, int height)
        {
            Rlgl.BindFramebuffer(ReadFramebuffer, framebuffer);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            rlBlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColourBufferBit);
            Rlgl.BindFramebuffer(Framebuffer, 0);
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

        public LayerCache(bool opaque, bool supersampled = true)
        {
            this.opaque = opaque;
            this.supersampled = supersampled;
        }

        public void Present(Renderer r, Layer layer, View v, ulong hash, bool moves)
        {
            if (moves)
            {
                // Art that moves by itself is in it: a kept picture would be stale by the next frame.
                lastHash = hash;
                movingLastFrame = true;
                if (opaque) Raylib.ClearBackground(new Color(10, 6, 22, 255));
                r.DrawLayer(layer);
                return;
            }
            bool moving = hash != lastHash;
            bool wasMoving = movingLastFrame;
            lastHash = hash;
            movingLastFrame = moving;
            bool stale = !valid || width != v.WindowWidth || height != v.WindowHeight || hash != drawnHash;
            if (stale && moving && wasMoving)
            {
                // Changing frame after frame (a card in flight): drawing it straight is cheaper than keeping it.
                if (opaque) Raylib.ClearBackground(new Color(10, 6, 22, 255));
                r.DrawLayer(layer);
                return;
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
            }
            var source = new Rectangle(0, 0, width, -height);
            if (opaque)
            {
                // A straight copy of the picture into the window: as cheap as clearing it.
                Rlgl.DrawRenderBatchActive();
                Gl.CopyToWindow(target.Id, width, height);
            }
            else
            {
                Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
                Raylib.DrawTextureRec(target.Texture, source, Vector2.Zero, Color.White);
                Raylib.EndBlendMode();
            }
        }

        // Apart from Present, so that the drawing handed over is made only when a picture is drawn again,
        // not at every frame that shows the kept one.
        private void Supersample(Renderer r, View v, Layer layer) => r.smooth.Draw(r, v, opaque, () => r.DrawLayer(layer));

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
        if (drawSegment >= 0 && moving.Contains(n)) return;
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
        bool own = drawSegment < 0 || (segmentOf.TryGetValue(n, out int part) && part == drawSegment);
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
                Time = kind is { Moves: true } or { Settles: true } ? time : 0,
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

    private void DrawArt(ArtKind kind, SceneNode n, Vector2 c, float unit, Vector2 scale, float rotation, float alpha)
    {
        bool hovered = ReferenceEquals(Hovered, n);
        kind.Draw(new ArtDraw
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
            Time = kind.Moves || kind.Settles ? time : 0,
            Hovered = hovered,
            Pressed = hovered && PointerDown,
            WindowWidth = view.WindowWidth,
            WindowHeight = view.WindowHeight,
            Sprites = Uncached ? null : sprites,
            Looks = looks,
            View = view,
            Focused = n.Input != null && ReferenceEquals(n.Input, FocusedInput),
        });
    }

    public void Dispose()
    {
        sprites.Dispose();
        combined.Unload();
        back.Unload();
        front.Unload();
        foreach (var p in parts) p.Unload();
        smooth.Unload();
        text.Dispose();
    }
}
