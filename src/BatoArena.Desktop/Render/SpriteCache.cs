using System.Numerics;
using BatoArena.Desktop.Art;
using Raylib_cs;

namespace BatoArena.Desktop.Render;

/// <summary>
/// Keeps the frames of the fighters' animations as textures once drawn, so a figure costs one quad a
/// frame instead of its hundred shapes. Frames are taken 30 times a second of the animation; the
/// oldest textures go when the cache is full.
/// </summary>
public sealed class SpriteCache : IDisposable
{
    private readonly record struct Key(int Fighter, int Pose, int Frame, int Unit, int ScaleX, int ScaleY);

    private sealed class Entry
    {
        public RenderTexture2D Target;
        /// <summary>The part of the texture the figure covers, in the texture's own rows (bottom row first).</summary>
        public Rectangle Content;
        public long LastUsed;
        public int Pixels;
    }

    // Sized for every frame of several figures at once, so the table never grows in the middle of a duel.
    private readonly Dictionary<Key, Entry> entries = new(8192);
    private readonly List<(long LastUsed, Key Key)> evict = new(8192);

    private sealed class OldestFirst : IComparer<(long LastUsed, Key Key)>
    {
        public static readonly OldestFirst Instance = new();
        public int Compare((long LastUsed, Key Key) a, (long LastUsed, Key Key) b) => a.LastUsed.CompareTo(b.LastUsed);
    }
    private long clock;
    private long pixels;

    /// <summary>The most pixels kept in textures at once (about 160 MB): both fighters of a duel and the menu's fit whole.</summary>
    public long Budget { get; set; } = 40_000_000;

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
        var box = BoxOf((int)pose, scaleX);
        if (!entries.TryGetValue(key, out var e))
        {
            e = Create(key, box, unit, scaleX, scaleY, out var feetInTexture);
            FighterArt.Draw(index, pose, tq, feetInTexture, unit, scaleX, scaleY, 1f);
            EndCreate();
            e.Content = ContentOf(e.Target.Texture);
        }
        e.LastUsed = clock;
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

    private Entry Create(Key key, (float Left, float Right, float Below, float Above) box, float unit, float scaleX, float scaleY, out Vector2 feetInTexture)
    {
        var (Left, Right, Below, Above) = box;
        float ax = MathF.Abs(scaleX), ay = MathF.Abs(scaleY);
        int w = Math.Max(1, (int)MathF.Ceiling((Right - Left) * unit * ax));
        int h = Math.Max(1, (int)MathF.Ceiling((Above + Below) * unit * ay));
        MakeRoom(w * h);
        var e = new Entry { Target = Raylib.LoadRenderTexture(w, h), LastUsed = clock, Pixels = w * h };
        pixels += e.Pixels;
        entries[key] = e;

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(e.Target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        feetInTexture = new Vector2(-Left * unit * ax, Above * unit * ay);
        return e;
    }

    private static void EndCreate()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// The smallest rectangle holding every drawn pixel of a sprite, read back once when the sprite is made:
    /// the frames then copy only the figure, not the empty corners of its box.
    /// </summary>
    private static unsafe Rectangle ContentOf(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        int w = image.Width, h = image.Height;
        int minX = w, maxX = -1, minY = h, maxY = -1;
        if (image.Format == PixelFormat.UncompressedR8G8B8A8 && image.Data != null)
        {
            var px = (byte*)image.Data;
            for (int y = 0; y < h; y++)
            {
                byte* row = px + (long)y * w * 4;
                int first = -1, last = -1;
                for (int x = 0; x < w; x++)
                    if (row[x * 4 + 3] != 0) { if (first < 0) first = x; last = x; }
                if (first < 0) continue;
                if (first < minX) minX = first;
                if (last > maxX) maxX = last;
                if (y < minY) minY = y;
                maxY = y;
            }
        }
        else
        {
            minX = 0; maxX = w - 1; minY = 0; maxY = h - 1;
        }
        Raylib.UnloadImage(image);
        if (maxX < 0) return new Rectangle(0, 0, 0, 0);
        // One pixel of margin for the filtering at the edges.
        minX = Math.Max(0, minX - 1); minY = Math.Max(0, minY - 1);
        maxX = Math.Min(w - 1, maxX + 1); maxY = Math.Min(h - 1, maxY + 1);
        return new Rectangle(minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    private static void Blit(Entry e, (float Left, float Right, float Below, float Above) box, Vector2 feet, float unit, float scaleX, float scaleY, float alpha)
    {
        var (Left, _, _, Above) = box;
        float ax = MathF.Abs(scaleX), ay = MathF.Abs(scaleY);
        var c = e.Content;
        if (c.Width <= 0 || c.Height <= 0) return;
        int h = e.Target.Texture.Height;
        // The texture's rows run bottom up; on the screen the sprite's top row is its last one.
        var topLeft = new Vector2(feet.X + Left * unit * ax, feet.Y - Above * unit * ay);
        var at = topLeft + new Vector2(c.X, h - (c.Y + c.Height));
        byte a = (byte)Math.Clamp(alpha * 255, 0, 255);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTextureRec(e.Target.Texture, new Rectangle(c.X, c.Y, c.Width, -c.Height), at, new Color(a, a, a, a));
        Raylib.EndBlendMode();
    }

    private void MakeRoom(int needed)
    {
        if (pixels + needed <= Budget) return;
        evict.Clear();
        foreach (var kv in entries) evict.Add((kv.Value.LastUsed, kv.Key));
        evict.Sort(OldestFirst.Instance);
        foreach (var (_, k) in evict)
        {
            if (pixels + needed <= Budget * 3 / 4) break;
            var e = entries[k];
            Raylib.UnloadRenderTexture(e.Target);
            pixels -= e.Pixels;
            entries.Remove(k);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadRenderTexture(e.Target);
        entries.Clear();
        pixels = 0;
    }
}
