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
        time = (float)host.Time;
        hash = 0;
        HashNode(host.CanvasBackRoot, skipLive: false);
        HashNode(host.WorldRoot, skipLive: false);
        HashNode(host.CanvasRoot, skipLive: false);
    }

    /// <summary>Forgets the motions of an earlier game.</summary>
    public void Forget() => looks = new LiveLooks();
    private readonly LayerCache back = new(opaque: true), front = new(opaque: false);

    /// <summary>Draw every layer directly each frame instead of from the layer caches.</summary>
    public bool Uncached { get; set; }

    public void Draw(GameHost host, View v)
    {
        var camera = host.Camera.Node.Position;
        v.CameraX = camera.X;
        v.CameraY = camera.Y;
        view = v;
        time = (float)host.Time;
        if (Uncached)
        {
            Raylib.ClearBackground(new Color(10, 6, 22, 255));
            DrawTree(host.CanvasBackRoot, world: false);
            DrawTree(host.WorldRoot, world: true);
            DrawTree(host.CanvasRoot, world: false);
            Letterbox(v);
            return;
        }
        // The backdrop and the interface change far less often than they are drawn: they are kept in
        // textures and drawn again only when something in them changed. Figures that move are drawn live.
        this.host = host;
        CollectLive(host.WorldRoot);
        if (!FrontOverlapsLive(host.CanvasRoot))
        {
            // Nothing of the interface covers a moving figure: backdrop, still world and interface make one picture.
            combined.Present(this, Layer.Combined, v);
            filter = WorldFilter.LiveOnly;
            DrawTree(host.WorldRoot, world: true);
            filter = WorldFilter.All;
        }
        else
        {
            back.Present(this, Layer.Back, v);
            DrawTree(host.WorldRoot, world: true);
            front.Present(this, Layer.Front, v);
        }
        Letterbox(v);
    }

    private static readonly Color Bars = new(10, 6, 22, 255);

    /// <summary>Outside the canvas the window stays plain: nothing of the backdrop or the world shows there.</summary>
    private static void Letterbox(View v)
    {
        int left = (int)MathF.Floor(v.OffsetX), top = (int)MathF.Floor(v.OffsetY);
        int right = (int)MathF.Ceiling(v.OffsetX + GameHost.CanvasWidth * v.Scale);
        int bottom = (int)MathF.Ceiling(v.OffsetY + GameHost.CanvasHeight * v.Scale);
        if (left > 0) Raylib.DrawRectangle(0, 0, left, v.WindowHeight, Bars);
        if (right < v.WindowWidth) Raylib.DrawRectangle(right, 0, v.WindowWidth - right, v.WindowHeight, Bars);
        if (top > 0) Raylib.DrawRectangle(0, 0, v.WindowWidth, top, Bars);
        if (bottom < v.WindowHeight) Raylib.DrawRectangle(0, bottom, v.WindowWidth, v.WindowHeight - bottom, Bars);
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

    private ulong HashLayer(Layer layer)
    {
        hash = 14695981039346656037UL;
        Mix((ulong)layer);
        if (layer != Layer.Front) HashNode(host.CanvasBackRoot, skipLive: false);
        if (layer == Layer.Combined) HashNode(host.WorldRoot, skipLive: true);
        if (layer != Layer.Back) HashNode(host.CanvasRoot, skipLive: false);
        return hash;
    }

    private static bool IsLive(string? art) => art is "fighter" or "ko" or "particles";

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

    private bool FrontOverlapsLive(SceneNode root)
    {
        if (live.Count == 0) return false;
        return Overlaps(root, root.LocalMatrix, new Vector2(root.LocalScale.X, root.LocalScale.Y));
    }

    private bool Overlaps(SceneNode n, Matrix4x4 m, Vector2 scale)
    {
        var children = n.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.Active || (c.ShownWhen is { } when && !when())) continue;
            var cm = c.LocalMatrix * m;
            var cs = scale * new Vector2(c.LocalScale.X, c.LocalScale.Y);
            if (c.Art != null || (c.Text != null && c.Text.text.Length > 0))
            {
                if (c.Art == "dim") return true;
                float w = c.Size.X, h = c.Size.Y;
                if (c.Text != null)
                {
                    w = MathF.Max(w, c.Text.FontSize * 0.62f * c.Text.text.Length);
                    h = MathF.Max(h, c.Text.FontSize * 1.2f);
                }
                var at = view.CanvasToScreen(cm.M41, cm.M42);
                float sw = w * view.Scale * MathF.Abs(cs.X), sh = h * view.Scale * MathF.Abs(cs.Y);
                if (sw > 0 && sh > 0)
                {
                    var r = new Rectangle(at.X - sw / 2, at.Y - sh / 2, sw, sh);
                    for (int k = 0; k < live.Count; k++)
                        if (Raylib.CheckCollisionRecs(r, live[k])) return true;
                }
            }
            if (Overlaps(c, cm, cs)) return true;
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

        public LayerCache(bool opaque) => this.opaque = opaque;

        public void Present(Renderer r, Layer layer, View v)
        {
            ulong hash = r.HashLayer(layer);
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
                    target = Raylib.LoadRenderTexture(v.WindowWidth, v.WindowHeight);
                    width = v.WindowWidth;
                    height = v.WindowHeight;
                }
                Rlgl.DrawRenderBatchActive();
                Raylib.BeginTextureMode(target);
                if (opaque)
                {
                    Raylib.ClearBackground(new Color(10, 6, 22, 255));
                    r.DrawLayer(layer);
                }
                else
                {
                    Raylib.ClearBackground(new Color(0, 0, 0, 0));
                    // Colour blends as usual; alpha accumulates, so the texture holds premultiplied colour.
                    Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
                    Raylib.BeginBlendMode(BlendMode.CustomSeparate);
                    r.DrawLayer(layer);
                    Raylib.EndBlendMode();
                }
                Raylib.EndTextureMode();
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

        public void Unload()
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = default;
            valid = false;
            width = height = 0;
        }
    }

    // ---- what a layer shows, as one number: the layer is drawn again when it changes ----

    private ulong hash;

    private void Mix(ulong v) { hash ^= v; hash *= 1099511628211UL; }
    private void Mix(float f) => Mix((ulong)(uint)BitConverter.SingleToInt32Bits(f));
    private void Mix(Color4 c) { Mix(c.R); Mix(c.G); Mix(c.B); Mix(c.A); }

    private void HashNode(SceneNode n, bool skipLive)
    {
        bool shown = n.Active && (n.ShownWhen?.Invoke() ?? true);
        Mix(shown ? 1UL : 0UL);
        if (!shown) return;
        if (n.LooksEnabled is { } enabled) Mix(enabled() ? 5UL : 4UL);
        if (n.TextFrom is { } from) Mix((ulong)(uint)from.text.GetHashCode());
        if (n.Art != null && looks.Changing(n, time)) Mix(time);
        Mix((ulong)(uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(n));
        if (skipLive && IsLive(n.Art))
        {
            var lc = n.Children;
            for (int i = 0; i < lc.Count; i++) HashNode(lc[i], skipLive);
            return;
        }
        var p = n.LocalPosition; Mix(p.X); Mix(p.Y);
        var sc = n.LocalScale; Mix(sc.X); Mix(sc.Y);
        Mix(n.LocalRotation);
        Mix((ulong)n.ArtIndex);
        Mix(n.Tint);
        if (n.Art != null)
        {
            Mix((ulong)(uint)n.Art.GetHashCode());
            if (IsAnimated(n.Art)) Mix(time);
            if (ReferenceEquals(n, Hovered)) Mix(PointerDown ? 3UL : 2UL);
        }
        if (n.Fade != null) Mix(n.Fade.alpha);
        if (n.Text is { } t) { Mix((ulong)(uint)t.text.GetHashCode()); Mix(t.color); Mix(t.FontSize); }
        if (n.Image is { } img) { Mix(img.color); Mix(img.fillAmount); }
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) HashNode(children[i], skipLive);
    }

    /// <summary>Art that moves by itself; a layer showing it is drawn every frame.</summary>
    private static bool IsAnimated(string art) => art switch
    {
        "loading" or "level-up" or "versus-mark" or "badge-victory" or "particles" or "fighter" or "ko" => true,
        "arena" or "arena-icon" or "arena-preview" or "bonus-bag" or "emoji-holder" or "hint" or "ad-banner" or "ad-full" => true,
        "text-field" => true,
        "climb-sky" or "climb-checkpoint" or "tap-hint" or "hand" or "confetti" => true,
        _ => false,
    };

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
        if (n.Art != null && !flat && (!world || filter == WorldFilter.All || (filter == WorldFilter.LiveOnly) == IsLive(n.Art)))
        {
            DrawArt(n, centre, unit, scale, rotation, alpha);
            // Controls with no look of their own for the pointer get a ring when it is over them, darker while pressed.
            if (n.Control != null && ReferenceEquals(n, Hovered) && n.Art is not ("button" or "arrow" or "card"))
                Paint.HoverRing(RectAround(centre, n.Size.X * unit * MathF.Abs(scale.X), n.Size.Y * unit * MathF.Abs(scale.Y)), view.Scale, alpha, PointerDown);
        }
        if (n.Text != null && MathF.Abs(scale.X) > 0.01f && MathF.Abs(scale.Y) > 0.01f)
        {
            var l = n.Text;
            float px = l.FontSize * unit * MathF.Abs(scale.Y);
            float box = n.Size.X * unit * MathF.Abs(scale.X);
            if (n.Art == "damage-text") looks.DamageText(text, l, centre, px, box, ToColor(l.color), alpha, time, view.Scale);
            else if (n.Art == "count-up") looks.CountUp(text, l, centre, px, box, ToColor(l.color), alpha, time);
            else text.Draw(n.TextFrom ?? l, centre, px, box, ToColor(l.color), alpha, l.Outline);
        }
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], m, scale, rotation, alpha, world);
        if (n.Input is { } input && ReferenceEquals(input, FocusedInput)) DrawCaret(input, scale, alpha);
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

    private static Color ToColor(Color4 c) => new(
        (byte)Math.Clamp(c.R * 255f, 0, 255), (byte)Math.Clamp(c.G * 255f, 0, 255), (byte)Math.Clamp(c.B * 255f, 0, 255), (byte)Math.Clamp(c.A * 255f, 0, 255));

    private static Rectangle RectAround(Vector2 c, float w, float h) => new(c.X - w / 2, c.Y - h / 2, w, h);

    private void DrawArt(SceneNode n, Vector2 c, float unit, Vector2 scale, float rotation, float alpha)
    {
        float w = n.Size.X * unit * MathF.Abs(scale.X), h = n.Size.Y * unit * MathF.Abs(scale.Y);
        float s = view.Scale;
        alpha *= n.Tint.A;
        switch (n.Art)
        {
            case "fighter":
                {
                    var (pose, t) = PoseOf(n.Animator);
                    if (Uncached) FighterArt.Draw(n.ArtIndex, pose, t, c, unit, scale.X, scale.Y, alpha, rotation);
                    else sprites.DrawFighter(n.ArtIndex, pose, t, n.Animator?.CurrentLength ?? 1f, c, unit, scale.X, scale.Y, alpha, rotation);
                    break;
                }
            case "ko":
                FighterArt.DrawKnockedOut(n.ArtIndex, time, c, unit, scale.X, scale.Y, alpha);
                break;
            case "card":
                if (MathF.Abs(scale.Y) > 0.001f)
                {
                    float sy = MathF.Abs(scale.Y);
                    // A card under the pointer rises a little, and sinks back while pressed.
                    if (n.Control != null && ReferenceEquals(Hovered, n)) c.Y -= (PointerDown ? 4 : 14) * s;
                    var r = RectAround(c, n.Size.X * unit * sy, n.Size.Y * unit * sy);
                    float glow = Math.Clamp((sy - 1.05f) / 0.2f, 0, 1);
                    UiArt.DrawCard((CardFace)Math.Clamp(n.ArtIndex, 0, 3), r, -rotation, scale.X / sy, alpha, glow);
                }
                break;
            case "emblem":
                UiArt.DrawEmblem((EmblemKind)Math.Clamp(n.ArtIndex, 0, 2), c, MathF.Min(w, h), alpha);
                break;
            case "coin":
                {
                    float radius = MathF.Min(w, h) / 2;
                    UiArt.DrawCoin(c, radius, alpha);
                    if (n.Image is { } img && (img.color.R < 0.99f || img.color.G < 0.99f || img.color.B < 0.99f))
                        Raylib.DrawCircleV(c, radius * 1.05f, Paint.A(new Color((byte)(img.color.R * 255), (byte)(img.color.G * 255), (byte)(img.color.B * 255), (byte)150), alpha * img.color.A));
                    break;
                }
            case "panel": Paint.Panel(RectAround(c, w, h), s, alpha); break;
            case "button":
                {
                    bool pressed = PointerDown && ReferenceEquals(Hovered, n);
                    var r = RectAround(c, w, h);
                    bool ready = n.LooksEnabled?.Invoke() ?? true;
                    Paint.Button(r, ready ? n.ArtIndex : Paint.GreyButton, s, alpha, pressed);
                    if (ReferenceEquals(Hovered, n) && !pressed)
                        Raylib.DrawRectangleRoundedLinesEx(r, 0.5f, 10, MathF.Max(1, 3 * s), Paint.A(new Color(255, 255, 255, 140), alpha));
                    break;
                }
            case "nameplate": Paint.Plate(RectAround(c, w, h), s, alpha); break;
            case "wallet": Paint.Pill(RectAround(c, w, h), s, alpha); break;
            case "cover": Paint.Cover(RectAround(c, w, h), s, alpha); break;
            case "keycap": Paint.KeyCap(RectAround(c, w, h), s, alpha); break;
            case "toast": Paint.Toast(RectAround(c, w, h), s, alpha); break;
            case "arrow":
                {
                    bool pressed = PointerDown && ReferenceEquals(Hovered, n);
                    float grow = ReferenceEquals(Hovered, n) && !pressed ? 1.08f : 1f;
                    var r = RectAround(c + new Vector2(0, pressed ? 6 * s : 0), w * grow, h * grow);
                    Paint.Arrow(r, n.ArtIndex != 0, s, alpha);
                    break;
                }
            case "dim": Paint.Dim(view.WindowWidth, view.WindowHeight, alpha); break;
            case "menu-bg": Backdrops.Menu(RectAround(c, w, h), time, alpha); break;
            case "versus-bg": Backdrops.Versus(RectAround(c, w, h), time, alpha); break;
            case "arena": ArenaArt.Draw(n.ArtIndex, RectAround(c, w, h), time, alpha); break;
            case "arena-icon":
                {
                    var r = RectAround(c, w, h);
                    Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
                    ArenaArt.Draw(n.ArtIndex, new Rectangle(r.X - r.Width * 0.1f, r.Y - r.Height * 0.9f, r.Width * 1.2f, r.Height * 2.1f), time, alpha);
                    Raylib.EndScissorMode();
                    Raylib.DrawRectangleRoundedLinesEx(r, 0.25f, 8, MathF.Max(1, 4 * s), Paint.A(Paint.GoldEdge, alpha));
                    break;
                }
            case "pedestal":
                {
                    Raylib.DrawEllipse((int)c.X, (int)c.Y, w * 0.55f, h * 0.5f, Paint.A(new Color(40, 26, 90, 255), alpha));
                    Raylib.DrawEllipse((int)c.X, (int)(c.Y - h * 0.12f), w * 0.5f, h * 0.36f, Paint.A(new Color(90, 70, 190, 255), alpha));
                    Raylib.DrawEllipse((int)c.X, (int)(c.Y - h * 0.14f), w * 0.38f, h * 0.24f, Paint.A(new Color(140, 120, 240, 120), alpha));
                    break;
                }
            case "emblem-holder":
                Raylib.DrawCircleV(c, MathF.Min(w, h) * 0.56f, Paint.A(Paint.Outline, alpha));
                Raylib.DrawCircleV(c, MathF.Min(w, h) * 0.5f, Paint.A(Paint.PanelTop, alpha));
                break;
            case "stat-icon":
                {
                    float size = MathF.Min(w, h);
                    if (n.ArtIndex == 0) Paint.Heart(c, size, alpha);
                    else if (n.ArtIndex == 1) Paint.Sword(c, size, alpha);
                    else Paint.Star(c, size * 0.45f, new Color(255, 200, 60, 255), alpha);
                    break;
                }
            case "badge-max":
                {
                    var r = RectAround(c, w, h);
                    Paint.Shadow(r, h / 2, s, alpha);
                    Raylib.DrawRectangleRounded(r, 1, 12, Paint.A(new Color(255, 196, 60, 255), alpha));
                    Raylib.DrawRectangleRoundedLinesEx(r, 1, 12, MathF.Max(1, 4 * s), Paint.A(Paint.Outline, alpha));
                    Paint.Star(new Vector2(r.X + h * 0.42f, c.Y), h * 0.24f, new Color(255, 255, 255, 255), alpha);
                    Paint.Star(new Vector2(r.X + r.Width - h * 0.42f, c.Y), h * 0.24f, new Color(255, 255, 255, 255), alpha);
                    break;
                }
            case "level-up":
                {
                    float rise = (time * 1.6f % 1f) * h * 0.2f;
                    var tip = new Vector2(c.X, c.Y - h / 2 - rise);
                    Paint.Triangle(tip, new Vector2(c.X - w / 2, c.Y - rise), new Vector2(c.X + w / 2, c.Y - rise), Paint.A(new Color(60, 220, 90, 255), alpha));
                    Raylib.DrawRectangleRec(new Rectangle(c.X - w * 0.2f, c.Y - rise, w * 0.4f, h * 0.5f), Paint.A(new Color(60, 220, 90, 255), alpha));
                    break;
                }
            case "loading":
                for (int i = 0; i < 3; i++)
                {
                    float k = 0.5f + 0.5f * MathF.Sin(time * 6 - i);
                    Raylib.DrawCircleV(new Vector2(c.X - 40 * s + i * 40 * s, c.Y + h * 0.55f), (8 + 6 * k) * s, Paint.A(new Color(255, 230, 120, 255), alpha));
                }
                break;
            case "versus-mark":
                {
                    float pulse = 1 + 0.05f * MathF.Sin(time * 5);
                    Paint.Star(c, MathF.Min(w, h) * 0.6f * pulse, new Color(255, 190, 40, 255), alpha, -90 + time * 10);
                    break;
                }
            case "badge-victory":
                {
                    Paint.Star(c + new Vector2(0, -h * 0.05f), MathF.Min(w, h) * 0.62f, new Color(255, 196, 50, 255), alpha, -90 + time * 12);
                    var ribbon = RectAround(c + new Vector2(0, h * 0.02f), w * 0.95f, h * 0.3f);
                    Raylib.DrawRectangleRounded(ribbon, 0.4f, 8, Paint.A(new Color(210, 40, 60, 255), alpha));
                    Raylib.DrawRectangleRoundedLinesEx(ribbon, 0.4f, 8, MathF.Max(1, 5 * s), Paint.A(Paint.Outline, alpha));
                    break;
                }
            case "badge-defeat":
                {
                    var shield = RectAround(c, w * 0.5f, h * 0.8f);
                    Raylib.DrawRectangleRounded(shield, 0.5f, 8, Paint.A(new Color(90, 90, 110, 255), alpha));
                    Raylib.DrawLineEx(new Vector2(shield.X + shield.Width * 0.3f, shield.Y), new Vector2(shield.X + shield.Width * 0.6f, shield.Y + shield.Height), 8 * s, Paint.A(Paint.Outline, alpha));
                    var ribbon = RectAround(c + new Vector2(0, h * 0.02f), w * 0.95f, h * 0.3f);
                    Raylib.DrawRectangleRounded(ribbon, 0.4f, 8, Paint.A(new Color(70, 60, 90, 255), alpha));
                    Raylib.DrawRectangleRoundedLinesEx(ribbon, 0.4f, 8, MathF.Max(1, 5 * s), Paint.A(Paint.Outline, alpha));
                    break;
                }
            case "bag":
                {
                    float bw = MathF.Min(w, h) * 0.8f;
                    var bagC = c + new Vector2(0, h * 0.02f);
                    Raylib.DrawCircleV(bagC, bw * 0.42f, Paint.A(Paint.Outline, alpha));
                    Raylib.DrawCircleV(bagC, bw * 0.38f, Paint.A(new Color(170, 110, 60, 255), alpha));
                    Raylib.DrawRectangleRounded(RectAround(bagC + new Vector2(0, -bw * 0.42f), bw * 0.3f, bw * 0.14f), 0.5f, 6, Paint.A(new Color(120, 70, 30, 255), alpha));
                    UiArt.DrawCoin(bagC + new Vector2(0, bw * 0.02f), bw * 0.18f, alpha);
                    break;
                }
            case "emoji": EmojiArt.Draw(n.ArtIndex, c, MathF.Min(w, h) * 0.42f, alpha); break;
            case "emoji-button": MenuArt.EmojiButton(c, MathF.Min(w, h), s, alpha, PointerDown && ReferenceEquals(Hovered, n)); break;
            case "emoji-holder": MenuArt.Holder(c, MathF.Min(w, h), s, alpha, time); break;
            case "menu-icon": MenuArt.RoundIcon(n.ArtIndex, c, MathF.Min(w, h), s, alpha, PointerDown && ReferenceEquals(Hovered, n)); break;
            case "username-plate": OnlineArt.NamePlate(RectAround(c, w, h), s, alpha, ReferenceEquals(Hovered, n), PointerDown && ReferenceEquals(Hovered, n)); break;
            case "text-field": OnlineArt.TextField(RectAround(c, w, h), s, alpha, n.Input != null && ReferenceEquals(n.Input, FocusedInput)); break;
            case "board-row": OnlineArt.BoardRow(RectAround(c, w, h), s, alpha, n.SiblingIndex); break;
            case "own-row": OnlineArt.OwnRow(RectAround(c, w, h), s, alpha); break;
            case "notice": OnlineArt.Notice(RectAround(c, w, h), s, alpha); break;
            case "close": MenuArt.Close(c, MathF.Min(w, h), s, alpha, PointerDown && ReferenceEquals(Hovered, n)); break;
            case "hint": MenuArt.Hint(RectAround(c, w, h), s, alpha, time); break;
            case "ad-banner": AdArt.Banner(n.ArtIndex, RectAround(c, w, h), s, alpha, time); break;
            case "ad-full": AdArt.Poster(n.ArtIndex, RectAround(c, w, h), s, alpha, time); break;
            case "bonus-bag": MenuArt.BonusBag(c, MathF.Min(w, h), s, alpha, time, PointerDown && ReferenceEquals(Hovered, n)); break;
            case "arena-preview": MenuArt.ArenaPreview(n.ArtIndex, RectAround(c, w, h), s, time, alpha); break;
            case "title":
                {
                    var r = RectAround(c, w, h);
                    Paint.Shadow(r, h * 0.3f, s, alpha);
                    Raylib.DrawRectangleRounded(r, 0.5f, 10, Paint.A(new Color(200, 40, 60, 255), alpha));
                    Raylib.DrawRectangleRounded(RectAround(c + new Vector2(0, -h * 0.18f), w * 0.96f, h * 0.4f), 0.5f, 10, Paint.A(new Color(235, 80, 90, 255), alpha));
                    Raylib.DrawRectangleRoundedLinesEx(r, 0.5f, 10, MathF.Max(1, 6 * s), Paint.A(Paint.GoldEdge, alpha));
                    break;
                }
            case "bar-frame":
                {
                    var r = RectAround(c, w, h);
                    Raylib.DrawRectangleRounded(new Rectangle(r.X - 5 * s, r.Y - 5 * s, r.Width + 10 * s, r.Height + 10 * s), 0.5f, 8, Paint.A(Paint.Outline, alpha));
                    Raylib.DrawRectangleRounded(r, 0.5f, 8, Paint.A(new Color(50, 40, 70, 255), alpha));
                    break;
                }
            case "bar-fill":
                {
                    var img = n.Image;
                    var (fill, trail) = looks.Bar(n, img?.fillAmount ?? 1, time);
                    var col = img != null ? ToColor(img.color) : new Color(0, 200, 10, 255);
                    var r = RectAround(c, w, h);
                    // The part just lost stays a moment in a light colour, then drains after the bar.
                    if (trail > fill) Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width * trail, r.Height), 0.5f, 8, Paint.A(new Color(255, 236, 150, 255), alpha));
                    if (fill <= 0) break;
                    var part = new Rectangle(r.X, r.Y, r.Width * fill, r.Height);
                    Raylib.DrawRectangleRounded(part, 0.5f, 8, Paint.A(col, alpha));
                    Raylib.DrawRectangleRounded(new Rectangle(part.X + 4 * s, part.Y + 3 * s, MathF.Max(0, part.Width - 8 * s), part.Height * 0.35f), 0.5f, 8, Paint.A(new Color(255, 255, 255, 70), alpha));
                    break;
                }
            case "climb-sky": ClimbArt.Sky(view.CanvasRect, view.CameraY, unit, time, alpha); break;
            case "climb-wall":
                {
                    var canvas = view.CanvasRect;
                    ClimbArt.Wall(new Rectangle(c.X - w / 2, canvas.Y, w, canvas.Height), n.ArtIndex == 0, view.WorldToScreen(0, 0).Y, unit, s, alpha);
                    break;
                }
            case "climb-landing": ClimbArt.Landing(RectAround(c, w, h), s, alpha); break;
            case "climb-bar": ClimbArt.Bar(RectAround(c, w, h), n.ArtIndex, s, alpha); break;
            case "climb-cube": ClimbArt.Cube(RectAround(c, w, h), n.ArtIndex, s, alpha); break;
            case "climb-checkpoint": ClimbArt.Checkpoint(RectAround(c, w, h), s, time, alpha); break;
            case "climb-hud": ClimbArt.Hud(RectAround(c, w, h), s, alpha); break;
            case "tap-hint": ClimbArt.TapHint(RectAround(c, w, h), s, time, alpha); break;
            case "hand": ClimbArt.Hand(c, MathF.Min(w, h), s, time, alpha); break;
            case "confetti": ClimbArt.Confetti(view.CanvasRect, time, alpha); break;
            case "particles":
                for (int i = 0; i < 12; i++)
                {
                    float a = i * 0.523f + time * 4;
                    float d = (0.25f + ((time * 2 + i * 0.37f) % 1f) * 0.45f) * unit;
                    var p = c + new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d * 0.8f);
                    Raylib.DrawCircleV(p, (0.05f + (i % 3) * 0.015f) * unit, Paint.A(new Color((byte)255, (byte)(40 + i * 12), (byte)40, (byte)230), alpha));
                }
                break;
        }
    }

    private static (FighterPose, float) PoseOf(CharacterAnimator? a)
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

    public void Dispose()
    {
        sprites.Dispose();
        combined.Unload();
        back.Unload();
        front.Unload();
        text.Dispose();
    }
}
