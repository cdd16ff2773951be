using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BatoArena.Desktop.Art;
using Raylib_cs;

namespace BatoArena.Desktop.Render;

/// <summary>
/// Keeps the frames of the fighters' animations as textures once drawn, so a figure costs one quad a
/// frame instead of its hundred shapes. Frames are taken 30 times a second of the animation. A figure that has not
/// been drawn for <see cref="Linger"/> frames (the opponent of a duel that ended, the menu's fighter during a duel, a
/// figure at the size of a screen that closed, the fighters the opponent search flicks through) loses all its
/// frames; past the budget the oldest frames go too.
/// </summary>
public sealed class SpriteCache : IDisposable
{
    private readonly record struct Key(int Fighter, int Pose, int Frame, int Unit, int ScaleX, int ScaleY)
    {
        public Figure Figure => new(Fighter, Unit, ScaleX, ScaleY);
    }

    /// <summary>One fighter at one size and facing, whatever its pose: its frames stay or go together.</summary>
    private readonly record struct Figure(int Fighter, int Unit, int ScaleX, int ScaleY);

    // A value in the table, not an object of its own: filling the cache makes no garbage.
    private struct Entry
    {
        /// <summary>Only the figure's pixels, premultiplied, top row first.</summary>
        public Texture2D Texture;
        /// <summary>Where the figure's pixels start inside its box, in screen pixels from the box's top left.</summary>
        public Vector2 Offset;
        public long LastUsed;
        public int Pixels;
    }

    // Sized for every frame of several figures at once, so the table never grows in the middle of a duel.
    private readonly Dictionary<Key, Entry> entries = new(8192);
    // Draws the figures into the sheets.
    private readonly FighterArt fighters = new();
    // The frames in the order they were last used, for making room: sorted by the times alone, which needs no comparer.
    private long[] evictTimes = new long[8192];
    private Key[] evictKeys = new Key[8192];
    // The runtime makes its sorter for times and keys at the first sort of the process, and readies the call that lets
    // a texture go at its first use: both are done here (a texture that is none is let go, which raylib skips), not
    // in the frame of the first eviction.
    static SpriteCache()
    {
        new long[2].AsSpan().Sort(new Key[2].AsSpan());
        Raylib.UnloadTexture(default);
    }
    private long clock;
    private long pixels, peakPixels;
    // The frame each figure was last drawn in, and the frames that leave at a sweep (both sized so they never grow).
    private readonly Dictionary<Figure, long> figureSeen = new(64);
    private readonly List<Key> leaving = new(8192);
    private readonly List<Figure> gone = new(64);
    private long frame;

    /// <summary>
    /// Frames a figure may go undrawn before its frames are let go: half a second at 60 frames a second. The opponent
    /// search shows one fighter after another for a moment each: their frames go as soon as the next one shows.
    /// </summary>
    public int Linger { get; set; } = 30;

    /// <summary>The frames kept now.</summary>
    public int Count => entries.Count;

    /// <summary>The bytes of the frames kept now, and the most kept at once.</summary>
    public long Bytes => pixels * 4;
    public long PeakBytes => peakPixels * 4;

    /// <summary>
    /// The most figure pixels kept at once (4 bytes each, about 80 MB): every frame of both fighters of a duel
    /// and of the menu's figure fits whole in a window of the default size.
    /// </summary>
    public long Budget { get; set; } = 20_000_000;

    /// <summary>Figures are drawn this many times larger, then averaged down, so their edges are smooth.</summary>
    public const int Supersample = 2;
    /// <summary>The picture drawn into when it is not the window: drawing a new frame returns to it.</summary>
    public RenderTexture2D? Resume { get; set; }
    /// <summary>Nothing is made now (drawing a picture to keep): a frame not yet made is left out and counted.</summary>
    public bool Holding { get; set; }
    public int Declined { get; set; }
    private RenderTexture2D scratch;
    // The averaged-down frame, outside the managed heap like the images it is made from.
    private unsafe byte* smooth;
    private long smoothBytes;

    // The box around a figure in each pose, in world units from the point between its feet, facing right:
    // measured over all nineteen figures through each whole pose, with a small margin (a mage's orb flies far).
    private static readonly (float Left, float Right, float Below, float Above)[] Boxes =
    {
        (-1.17f, 1.33f, 0.17f, 2.60f), // idle
        (-1.35f, 2.07f, 0.17f, 2.57f), // rock
        (-1.44f, 2.25f, 0.17f, 2.73f), // paper
        (-1.26f, 1.82f, 0.35f, 2.57f), // scissor
        (-1.64f, 1.50f, 0.29f, 2.56f), // hit
    };

    private static (float Left, float Right, float Below, float Above) BoxOf(int pose, float scaleX)
    {
        var b = Boxes[Math.Clamp(pose, 0, Boxes.Length - 1)];
        // A mirrored figure faces left: its box is mirrored too.
        return scaleX < 0 ? (-b.Right, -b.Left, b.Below, b.Above) : b;
    }

    public const float FramesPerSecond = 30f;

    /// <param name="rotation">Turn of the figure about its feet, degrees counter-clockwise.</param>
    public void DrawFighter(int index, FighterPose pose, float t, float stateSeconds, Vector2 feet, float unit, float scaleX, float scaleY, float alpha, float rotation = 0f)
    {
        if (MathF.Abs(scaleX) < 0.01f || MathF.Abs(scaleY) < 0.01f || alpha <= 0) return;
        // Idle loops; the other poses play once and hold.
        float norm = pose == FighterPose.Idle ? t - MathF.Floor(t) : Math.Clamp(t, 0, 1);
        int frames = Math.Max(2, (int)MathF.Round(stateSeconds * FramesPerSecond));
        int frame = Math.Min(frames - 1, (int)(norm * frames));
        float tq = pose == FighterPose.Idle ? frame / (float)frames : (t >= 1 ? 1f : frame / (float)(frames - 1));
        var key = new Key(index, (int)pose, frame, (int)MathF.Round(unit * 4), (int)MathF.Round(scaleX * 100), (int)MathF.Round(scaleY * 100));
        clock++;
        figureSeen[key.Figure] = this.frame;
        var box = BoxOf((int)pose, scaleX);
        ref var kept = ref CollectionsMarshal.GetValueRefOrNullRef(entries, key);
        Entry e;
        if (Unsafe.IsNullRef(ref kept))
        {
            if (Holding)
            {
                Declined++;
                return;
            }
            e = Create(key, box, index, pose, tq, unit, scaleX, scaleY);
        }
        else
        {
            kept.LastUsed = clock;
            e = kept;
        }
        if (rotation == 0f)
        {
            Blit(e, box, feet, unit, scaleX, scaleY, alpha);
            return;
        }
        // The window's y runs down, so a counter-clockwise turn is a negative angle there.
        Rlgl.PushMatrix();
        Rlgl.Translatef(feet.X, feet.Y, 0);
        Rlgl.Rotatef(-rotation, 0, 0, 1);
        Rlgl.Translatef(-feet.X, -feet.Y, 0);
        Blit(e, box, feet, unit, scaleX, scaleY, alpha);
        Rlgl.PopMatrix();
    }

    /// <summary>The screen box a figure standing on <paramref name="feet"/> covers.</summary>
    public static Rectangle FigureBox(Vector2 feet, float unit, float scaleX, float scaleY)
    {
        float ax = MathF.Abs(scaleX), ay = MathF.Abs(scaleY);
        return new Rectangle(feet.X - 0.95f * unit * ax, feet.Y - 2.3f * unit * ay, 1.9f * unit * ax, 2.4f * unit * ay);
    }

    /// <summary>
    /// Draws one frame of a figure larger into the scratch target, reads it back once, averages it down to
    /// its size on the screen and keeps only the part the figure covers.
    /// </summary>
    private unsafe Entry Create(Key key, (float Left, float Right, float Below, float Above) box, int index, FighterPose pose, float t, float unit, float scaleX, float scaleY)
    {
        var (Left, Right, Below, Above) = box;
        float ax = MathF.Abs(scaleX), ay = MathF.Abs(scaleY);
        int w = Math.Max(1, (int)MathF.Ceiling((Right - Left) * unit * ax));
        int h = Math.Max(1, (int)MathF.Ceiling((Above + Below) * unit * ay));
        const int k = Supersample;
        // What is drawn so far goes to its own picture first: a new scratch target returns the drawing to the window.
        Rlgl.DrawRenderBatchActive();
        EnsureScratch(w * k, h * k);
        Raylib.BeginTextureMode(scratch);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour blends as usual; alpha accumulates, so the texture holds premultiplied colour.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        fighters.Draw(index, pose, t, new Vector2(-Left * unit * ax * k, Above * unit * ay * k), unit * k, scaleX, scaleY, 1f);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        if (Resume is { } target) Raylib.BeginTextureMode(target);

        var image = Raylib.LoadImageFromTexture(scratch.Texture);
        int sw = image.Width, sh = image.Height;
        if (smoothBytes < (long)w * h * 4)
        {
            NativeMemory.Free(smooth);
            smoothBytes = (long)w * h * 4;
            smooth = (byte*)NativeMemory.Alloc((nuint)smoothBytes);
        }
        int minX = w, maxX = -1, minY = h, maxY = -1;
        var src = (byte*)image.Data;
        byte* dst = smooth;
        {
            for (int y = 0; y < h; y++)
            {
                // The target's rows run bottom up: screen row r of the drawing is row sh - 1 - r.
                byte* r0 = src + (long)(sh - 1 - y * k) * sw * 4;
                byte* r1 = src + (long)(sh - 2 - y * k) * sw * 4;
                byte* o = dst + (long)y * w * 4;
                for (int x = 0; x < w; x++)
                {
                    int i = x * k * 4;
                    for (int c = 0; c < 4; c++)
                        o[x * 4 + c] = (byte)((r0[i + c] + r0[i + 4 + c] + r1[i + c] + r1[i + 4 + c] + 2) >> 2);
                    if (o[x * 4 + 3] != 0)
                    {
                        if (x < minX) minX = x;
                        if (x > maxX) maxX = x;
                        if (y < minY) minY = y;
                        maxY = y;
                    }
                }
            }
        }
        Raylib.UnloadImage(image);

        var e = new Entry { LastUsed = clock };
        if (maxX >= 0)
        {
            int cw = maxX - minX + 1, ch = maxY - minY + 1;
            MakeRoom(cw * ch);
            var part = Raylib.GenImageColor(cw, ch, new Color(0, 0, 0, 0));
            var to = (byte*)part.Data;
            for (int y = 0; y < ch; y++)
                Buffer.MemoryCopy(smooth + ((long)(minY + y) * w + minX) * 4, to + (long)y * cw * 4, cw * 4, cw * 4);
            e.Texture = Raylib.LoadTextureFromImage(part);
            Raylib.UnloadImage(part);
            Raylib.SetTextureFilter(e.Texture, TextureFilter.Bilinear);
            e.Offset = new Vector2(minX, minY);
            e.Pixels = cw * ch;
            pixels += e.Pixels;
            peakPixels = Math.Max(peakPixels, pixels);
        }
        entries[key] = e;
        return e;
    }

    private void EnsureScratch(int w, int h)
    {
        if (scratch.Id != 0 && scratch.Texture.Width >= w && scratch.Texture.Height >= h) return;
        int nw = Math.Max(w, scratch.Texture.Width), nh = Math.Max(h, scratch.Texture.Height);
        if (scratch.Id != 0) Raylib.UnloadRenderTexture(scratch);
        scratch = RenderTargets.Load(nw, nh);
    }

    private static void Blit(in Entry e, (float Left, float Right, float Below, float Above) box, Vector2 feet, float unit, float scaleX, float scaleY, float alpha)
    {
        if (e.Pixels == 0) return;
        var (Left, _, _, Above) = box;
        float ax = MathF.Abs(scaleX), ay = MathF.Abs(scaleY);
        var at = new Vector2(feet.X + Left * unit * ax, feet.Y - Above * unit * ay) + e.Offset;
        byte a = (byte)Math.Clamp(alpha * 255, 0, 255);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTextureV(e.Texture, at, new Color(a, a, a, a));
        Raylib.EndBlendMode();
    }

    /// <summary>Starts a frame: the frames of each figure not drawn for more than <see cref="Linger"/> frames go.</summary>
    public void BeginFrame()
    {
        frame++;
        gone.Clear();
        foreach (var (figure, seen) in figureSeen)
            if (frame - seen > Linger) gone.Add(figure);
        if (gone.Count == 0) return;
        foreach (var figure in gone) figureSeen.Remove(figure);
        leaving.Clear();
        foreach (var (key, _) in entries)
            if (!figureSeen.ContainsKey(key.Figure)) leaving.Add(key);
        foreach (var key in leaving) Forget(key);
    }

    private void Forget(Key key)
    {
        var e = entries[key];
        if (e.Pixels > 0) Raylib.UnloadTexture(e.Texture);
        pixels -= e.Pixels;
        entries.Remove(key);
    }

    private void MakeRoom(int needed)
    {
        if (pixels + needed <= Budget) return;
        int n = entries.Count;
        if (evictTimes.Length < n)
        {
            evictTimes = new long[n * 2];
            evictKeys = new Key[n * 2];
        }
        int at = 0;
        foreach (var kv in entries)
        {
            evictTimes[at] = kv.Value.LastUsed;
            evictKeys[at++] = kv.Key;
        }
        evictTimes.AsSpan(0, n).Sort(evictKeys.AsSpan(0, n));
        for (int i = 0; i < n; i++)
        {
            if (pixels + needed <= Budget * 3 / 4) break;
            Forget(evictKeys[i]);
        }
    }

    public unsafe void Dispose()
    {
        NativeMemory.Free(smooth);
        smooth = null;
        smoothBytes = 0;
        foreach (var e in entries.Values) if (e.Pixels > 0) Raylib.UnloadTexture(e.Texture);
        entries.Clear();
        figureSeen.Clear();
        pixels = 0;
        if (scratch.Id != 0) Raylib.UnloadRenderTexture(scratch);
        scratch = default;
    }
}
