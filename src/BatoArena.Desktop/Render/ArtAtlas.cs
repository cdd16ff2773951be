using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace BatoArena.Desktop.Render;

/// <summary>
/// The still art of the scene, drawn once by its own drawing code into atlas pages at the window's scale and
/// then shown as one textured quad a frame. A piece is drawn twice as large and averaged down, so its edges are
/// smooth. A piece is baked once it has looked the same two frames running: while it changes shape (a panel
/// growing in) it is drawn as shapes, so a tween does not fill the pages with sizes it passes through.
/// </summary>
public sealed class ArtAtlas : IDisposable
{
    /// <summary>Everything a still art's picture depends on besides where it stands and how faded it is.</summary>
    /// <summary><paramref name="Under"/> tells what is baked under a backdrop that veils others (0: nothing).</summary>
    public readonly record struct Key(string Kind, int Index, int Sibling, int Flags, uint Colour, int Width, int Height, int Scale, int Under = 0);

    /// <summary>
    /// The key of a node's still art as <paramref name="d"/> draws it: its kind, picture and state, and its size in
    /// whole pixels; not where it stands, how it is faded, or the clock. <paramref name="motion"/> tells the motion of
    /// a two-part art, standing still under a dim, from its still part.
    /// </summary>
    public static Key KeyFor(ArtKind kind, in ArtDraw d, bool motion, int under = 0)
    {
        var n = d.Node;
        int flags = (d.Hovered ? 1 : 0) | (d.Pressed ? 2 : 0) | (n.LooksEnabled?.Invoke() ?? true ? 4 : 0) | (d.Focused ? 8 : 0) | (motion ? 16 : 0);
        uint colour = n.Image is { } img ? Pack(img.color) : 0;
        return new Key(kind.Name, n.ArtIndex, n.SiblingIndex, flags, colour, (int)MathF.Round(d.W), (int)MathF.Round(d.H), (int)MathF.Round(d.S * 1000), under);
    }

    /// <summary>The flag of a label's key (its kind is its text).</summary>
    public const int TextFlag = 32;

    public static uint Pack(Platform.Color4 c) =>
        (uint)(c.R * 255) | (uint)(c.G * 255) << 8 | (uint)(c.B * 255) << 16 | (uint)(c.A * 255) << 24;

    private struct Entry
    {
        public int Page;
        /// <summary>The piece in its page, in the page's pixels from its top left.</summary>
        public Rectangle Region;
        /// <summary>The node's centre inside the region.</summary>
        public Vector2 Centre;
        public long LastUsed;
    }

    private sealed class Page
    {
        public RenderTexture2D Target;
        public int Width, Height;
        /// <summary>A page of one piece, made to its size (a backdrop, a wide panel): nothing else goes in.</summary>
        public bool Whole;
        public int ShelfX, ShelfY, ShelfHeight;
        public long LastUsed;
        public long Bytes => (long)Width * Height * 4;
    }

    private readonly Dictionary<Key, Entry> entries = new(1024);
    // A page let go leaves its place empty, so the pages of the pieces kept keep their numbers.
    private readonly List<Page?> pages = new();
    private long bytes;
    // The pieces seen once and not yet baked, this frame's and the last.
    private HashSet<Key> seenNow = new(256), seenLast = new(256);
    private readonly List<Key> leaving = new(1024);
    private RenderTexture2D scratch;
    private long frame;

    /// <summary>
    /// The side of a page of small pieces (labels, buttons, icons), a little over half the window's longer side; a
    /// piece too large for one (a backdrop) gets a page of its own made to its size.
    /// </summary>
    public int PageSize { get; private set; }
    /// <summary>
    /// The most the pages may hold at once, in window-sized pictures: a screen's backdrop and its pieces, with room
    /// for a dialog's. Past it the page used longest ago is let go for a new one.
    /// </summary>
    public float MostWindows { get; set; } = 6;
    private long mostBytes;
    /// <summary>The widest and tallest piece baked: a backdrop of the window's size, with room around it.</summary>
    private int LargestPiece => 2 * PageSize;
    /// <summary>Bake a piece the first time it is drawn (single pictures: the gallery, a screenshot).</summary>
    public bool BakeAtOnce { get; set; }
    /// <summary>The picture drawn into when it is not the window: baking returns to it.</summary>
    public RenderTexture2D? Resume { get; set; }
    /// <summary>
    /// The drawing is clipped and turned (the side fills' mirrored copies): a piece not yet baked is drawn as shapes
    /// there, since baking would lose the clip and the turn of the copy being drawn.
    /// </summary>
    public bool Clipped { get; set; }

    /// <summary>
    /// Nothing is baked now (drawing a picture to keep): a piece not yet in the atlas is drawn as shapes and counted
    /// in <see cref="Declined"/>, so the picture can be drawn again once it is.
    /// </summary>
    public bool Holding { get; set; }
    public int Declined { get; set; }

    /// <summary>
    /// Pixels of a piece drawn into the scratch target at once, half a page each way (the scratch is twice the tile
    /// each way): 1 MB of scratch in a window of the default size, 4 MB in one twice as large.
    /// </summary>
    private int Tile => PageSize / 2;
    private const int Supersample = 2;

    public int Pieces => entries.Count;
    public int PageCount => pages.Count(p => p != null);
    /// <summary>The bytes of the pages held now.</summary>
    public long Bytes => bytes;

    /// <summary>Starts a frame in a window of this size.</summary>
    public void BeginFrame(int windowWidth, int windowHeight)
    {
        frame++;
        (seenLast, seenNow) = (seenNow, seenLast);
        seenNow.Clear();
        int size = Math.Max(windowWidth, windowHeight) > 1024 ? 1024 : 512;
        if (size != PageSize)
        {
            Clear();
            PageSize = size;
        }
        mostBytes = (long)(MostWindows * windowWidth * windowHeight * 4);
    }

    /// <summary>
    /// Shows the piece of <paramref name="key"/> centred on the node as <paramref name="d"/> places it, baking it with
    /// <paramref name="draw"/> when it is due; false when the caller is to draw it as shapes this frame.
    /// <paramref name="reachW"/> and <paramref name="reachH"/> are the pixels it may paint around its centre.
    /// </summary>
    public bool Show(in Key key, in ArtDraw d, ArtDrawer draw, float reachW, float reachH)
    {
        var centre = d.Centre;
        ref var kept = ref CollectionsMarshal.GetValueRefOrNullRef(entries, key);
        if (Unsafe.IsNullRef(ref kept))
        {
            int w = (int)MathF.Ceiling(reachW) + 4, h = (int)MathF.Ceiling(reachH) + 4;
            // Too large to bake, or not yet seen standing still: drawn as shapes.
            if (w > LargestPiece || h > LargestPiece || w <= 4 || h <= 4 || Clipped) return false;
            if (!BakeAtOnce && !seenLast.Contains(key))
            {
                seenNow.Add(key);
                return false;
            }
            if (Holding)
            {
                // Still due next frame.
                seenNow.Add(key);
                Declined++;
                return false;
            }
            if (!Bake(key, w, h, d, draw)) return false;
            kept = ref CollectionsMarshal.GetValueRefOrNullRef(entries, key);
        }
        kept.LastUsed = frame;
        var page = pages[kept.Page]!;
        page.LastUsed = frame;
        var r = kept.Region;
        // Whole pixels of the window over whole pixels of the page: the piece shows as sharp as it was baked.
        var at = new Vector2(MathF.Round(centre.X - kept.Centre.X), MathF.Round(centre.Y - kept.Centre.Y));
        // The page is kept upside down: its rows count from the bottom.
        var source = new Rectangle(r.X, page.Height - r.Y - r.Height, r.Width, -r.Height);
        byte a = (byte)Math.Clamp(d.Alpha * 255, 0, 255);
        // Left on for the next quad: the renderer goes back to plain blending before it draws anything else.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(page.Target.Texture, source, new Rectangle(at.X, at.Y, r.Width, r.Height), Vector2.Zero, 0, new Color(a, a, a, a));
        return true;
    }

    /// <summary>
    /// Draws the piece twice as large into the scratch target a tile at a time, each tile averaged down into its
    /// place in a page: the scratch target stays small whatever the size of the piece.
    /// </summary>
    private bool Bake(in Key key, int w, int h, in ArtDraw d, ArtDrawer draw)
    {
        // What is drawn so far goes to the picture drawn into before a page is made or let go: letting a page go
        // returns the drawing to the window.
        Rlgl.DrawRenderBatchActive();
        var (index, x, y) = Place(w, h);
        if (index < 0)
        {
            if (Resume is { } into) Raylib.BeginTextureMode(into);
            return false;
        }
        var page = pages[index]!;
        if (scratch.Id != 0 && scratch.Texture.Width != Tile * Supersample)
        {
            Raylib.UnloadRenderTexture(scratch);
            scratch = default;
        }
        if (scratch.Id == 0)
        {
            scratch = RenderTargets.Load(Tile * Supersample, Tile * Supersample);
            Raylib.SetTextureFilter(scratch.Texture, TextureFilter.Bilinear);
        }
        // The centre sits at the same fraction of a pixel as on the screen, so a piece that stays put is shown
        // exactly where its shapes would be drawn.
        var c = d.Centre;
        var centre = new Vector2(w / 2 + (c.X - MathF.Floor(c.X)), h / 2 + (c.Y - MathF.Floor(c.Y)));
        for (int ty = 0; ty < h; ty += Tile)
            for (int tx = 0; tx < w; tx += Tile)
            {
                int tw = Math.Min(Tile, w - tx), th = Math.Min(Tile, h - ty);
                Raylib.BeginTextureMode(scratch);
                Raylib.ClearBackground(new Color(0, 0, 0, 0));
                // Colour blends as usual; alpha accumulates, so the texture holds premultiplied colour.
                Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
                Raylib.BeginBlendMode(BlendMode.CustomSeparate);
                const int k = Supersample;
                draw(d with { Centre = (centre - new Vector2(tx, ty)) * k, Unit = d.Unit * k, W = d.W * k, H = d.H * k, S = d.S * k, Alpha = 1, Time = 0 });
                Raylib.EndBlendMode();
                Raylib.EndTextureMode();
                Raylib.BeginTextureMode(page.Target);
                // Copied as it is: halved with the bilinear filter, each pixel the mean of four.
                Rlgl.SetBlendFactors(1, 0, 0x8006);
                Raylib.BeginBlendMode(BlendMode.Custom);
                int size = Tile * Supersample;
                Raylib.DrawTexturePro(scratch.Texture, new Rectangle(0, size - th * Supersample, tw * Supersample, -th * Supersample),
                    new Rectangle(x + tx, y + ty, tw, th), Vector2.Zero, 0, Color.White);
                Raylib.EndBlendMode();
                Raylib.EndTextureMode();
            }
        if (Resume is { } target) Raylib.BeginTextureMode(target);
        entries[key] = new Entry { Page = index, Region = new Rectangle(x, y, w, h), Centre = centre, LastUsed = frame };
        return true;
    }

    /// <summary>
    /// Room for a piece: on the open shelf of a page, on a new shelf, in a new page (one of its own for a piece too
    /// large for a page), letting go of the pages used longest ago while the pages would hold more than they may;
    /// page -1 when that would take a page in use this frame.
    /// </summary>
    private (int Page, int X, int Y) Place(int w, int h)
    {
        // A pixel between pieces, so the filter never reaches a neighbour.
        int pw = w + 1, ph = h + 1;
        bool whole = pw > PageSize || ph > PageSize;
        if (!whole)
            for (int i = 0; i < pages.Count; i++)
            {
                if (pages[i] is not { Whole: false } p) continue;
                // Beside the last piece on the open shelf, which may grow taller: nothing lies under it yet.
                if (p.ShelfX + pw <= p.Width && p.ShelfY + ph <= p.Height)
                {
                    int x = p.ShelfX;
                    p.ShelfX += pw;
                    p.ShelfHeight = Math.Max(p.ShelfHeight, ph);
                    return (i, x, p.ShelfY);
                }
                int y = p.ShelfY + p.ShelfHeight;
                if (y + ph <= p.Height)
                {
                    p.ShelfY = y;
                    p.ShelfX = pw;
                    p.ShelfHeight = ph;
                    return (i, 0, y);
                }
            }
        var page = new Page { Width = whole ? pw : PageSize, Height = whole ? ph : PageSize, Whole = whole, ShelfX = pw, ShelfHeight = ph };
        while (bytes + page.Bytes > mostBytes)
        {
            int oldest = -1;
            for (int i = 0; i < pages.Count; i++)
                if (pages[i] is { } p && (oldest < 0 || p.LastUsed < pages[oldest]!.LastUsed)) oldest = i;
            // Every page shows pieces of this frame: more than the pages hold is drawn as shapes, not baked
            // again and again, letting one page go for another every frame.
            if (oldest < 0 || pages[oldest]!.LastUsed == frame) return (-1, 0, 0);
            LetGo(oldest);
        }
        page.Target = RenderTargets.Load(page.Width, page.Height);
        Raylib.SetTextureFilter(page.Target.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(page.Target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.EndTextureMode();
        bytes += page.Bytes;
        int at = pages.IndexOf(null);
        if (at < 0)
        {
            at = pages.Count;
            pages.Add(page);
        }
        else pages[at] = page;
        return (at, 0, 0);
    }

    /// <summary>Forgets every piece of a page and lets the page go.</summary>
    private void LetGo(int page)
    {
        leaving.Clear();
        foreach (var kv in entries) if (kv.Value.Page == page) leaving.Add(kv.Key);
        foreach (var k in leaving) entries.Remove(k);
        var p = pages[page]!;
        Raylib.UnloadRenderTexture(p.Target);
        bytes -= p.Bytes;
        pages[page] = null;
    }

    /// <summary>Lets every page go (a new window size, the end).</summary>
    public void Clear()
    {
        entries.Clear();
        foreach (var p in pages) if (p != null) Raylib.UnloadRenderTexture(p.Target);
        pages.Clear();
        bytes = 0;
    }

    public void Dispose()
    {
        Clear();
        if (scratch.Id != 0) Raylib.UnloadRenderTexture(scratch);
        scratch = default;
    }
}
