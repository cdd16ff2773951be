using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using BatoArena.Platform;
using Raylib_cs;

namespace BatoArena.Desktop.Render;

/// <summary>Draws the game's texts in one bold font, with a dark outline over artwork. Texts are encoded once, when they change.</summary>
public sealed unsafe class TextPainter : IDisposable
{
    private sealed class Cached
    {
        public string Text = "";
        public byte[] Utf8 = Array.Empty<byte>();
        public Vector2 Size; // measured at BaseSize
    }

    // Keyed weakly: labels of rows made and dropped again (the leaderboard's) leave the table with their rows.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<TextLabel, Cached> cache = new();
    private Font font;
    private bool ownFont;
    public const int BaseSize = 96;

    public string FontDescription { get; private set; } = "raylib's built-in font";

    /// <summary>The loaded font (the bench's reference scene writes in it).</summary>
    public Font Font => font;

    public void Load(string? fontFile, Action<string> log)
    {
        string? path = fontFile;
        if (fontFile != null && !File.Exists(fontFile))
        {
            log($"Font '{fontFile}' was not found; using the game's own font.");
            path = null;
        }
        path ??= ShippedFont() ?? FindSystemFont();
        if (path != null)
        {
            // Latin letters, digits, punctuation and a few symbols the game writes.
            var codepoints = new List<int>();
            for (int c = 32; c < 127; c++) codepoints.Add(c);
            foreach (char c in "ñÑáéíóú°×•…’“”") codepoints.Add(c);
            if (LoadWithLevels(path, codepoints.ToArray()) is { } f)
            {
                font = f;
                ownFont = true;
                FontDescription = path;
                return;
            }
            log($"Font '{path}' could not be loaded; using the built-in font.");
        }
        font = Raylib.GetFontDefault();
    }

    /// <summary>Glyphs' room around them in the atlas, as Raylib's own loader leaves.</summary>
    private const int GlyphPadding = 4;

    /// <summary>
    /// The font rasterised at <see cref="BaseSize"/> into one atlas with its smaller levels (they keep the small
    /// captions of a small window crisp instead of grainy), uploaded once; null if the file is no font.
    /// The glyphs' own pictures are let go: texts are drawn from the atlas.
    /// </summary>
    private static Font? LoadWithLevels(string path, int[] codepoints)
    {
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        var f = new Font { BaseSize = BaseSize, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs };
        if (atlas.Data != null)
        {
            f.Texture = CoverageOnly(atlas);
            if (f.Texture.Id == 0)
            {
                Raylib.ImageMipmaps(ref atlas);
                f.Texture = Raylib.LoadTextureFromImage(atlas);
            }
            Raylib.UnloadImage(atlas);
        }
        if (f.Texture.Id == 0)
        {
            Raylib.UnloadFont(f);
            return null;
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
    }

    /// <summary>
    /// The atlas as one channel, its coverage, that the graphics library reads back as white with that coverage
    /// as its alpha: what the atlas's grey-and-alpha pixels hold (their grey is white throughout), in half the
    /// memory. An empty texture where the atlas holds other greys or the library cannot read it so.
    /// </summary>
    private static Texture2D CoverageOnly(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || !Swizzle.Available) return default;
        int n = atlas.Width * atlas.Height;
        byte* source = (byte*)atlas.Data;
        for (int i = 0; i < n; i++)
            if (source[2 * i] != 255) return default;
        var coverage = new Image { Data = Raylib.MemAlloc((uint)n), Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        byte* target = (byte*)coverage.Data;
        for (int i = 0; i < n; i++) target[i] = source[2 * i + 1];
        Raylib.ImageMipmaps(ref coverage);
        var texture = Raylib.LoadTextureFromImage(coverage);
        Raylib.UnloadImage(coverage);
        if (texture.Id != 0 && !Swizzle.WhiteWithAlphaFromRed(texture.Id))
        {
            Raylib.UnloadTexture(texture);
            texture = default;
        }
        return texture;
    }

    /// <summary>Which channels a texture is read as: set straight through the system's OpenGL library, where it has one.</summary>
    private static class Swizzle
    {
        private const int Texture2D = 0x0DE1, SwizzleR = 0x8E42, SwizzleA = 0x8E45, One = 1, Red = 0x1903;
        private static readonly delegate* unmanaged<int, int, int, void> texParameteri;
        private static readonly delegate* unmanaged<int, int, int*, void> getTexParameteriv;

        static Swizzle()
        {
            string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" } : new[] { "libGL.so.1", "libOpenGL.so.0" };
            foreach (string name in names)
            {
                if (!NativeLibrary.TryLoad(name, out var gl)) continue;
                if (NativeLibrary.TryGetExport(gl, "glTexParameteri", out var set) && NativeLibrary.TryGetExport(gl, "glGetTexParameteriv", out var get))
                {
                    texParameteri = (delegate* unmanaged<int, int, int, void>)set;
                    getTexParameteriv = (delegate* unmanaged<int, int, int*, void>)get;
                    return;
                }
            }
        }

        public static bool Available => texParameteri != null;

        /// <summary>Reads the texture's one channel as white with that channel as alpha; false if the library did not take it.</summary>
        public static bool WhiteWithAlphaFromRed(uint id)
        {
            Rlgl.EnableTexture(id);
            for (int c = 0; c < 3; c++) texParameteri(Texture2D, SwizzleR + c, One);
            texParameteri(Texture2D, SwizzleA, Red);
            int alpha = 0, red = 0;
            getTexParameteriv(Texture2D, SwizzleA, &alpha);
            getTexParameteriv(Texture2D, SwizzleR, &red);
            Rlgl.DisableTexture();
            return alpha == Red && red == One;
        }
    }

    /// <summary>The font that ships with the game (DejaVu Sans Bold, its licence beside it), so every system reads alike.</summary>
    public static string? ShippedFont()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans-Bold.ttf");
        return File.Exists(path) ? path : null;
    }

    /// <summary>A bold sans-serif font through fontconfig, when the system has one.</summary>
    private static string? FindSystemFont()
    {
        foreach (var pattern in new[] { "sans-serif:bold", "DejaVu Sans:bold", "sans" })
        {
            try
            {
                var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                psi.ArgumentList.Add("-f");
                psi.ArgumentList.Add("%{file}");
                psi.ArgumentList.Add(pattern);
                using var p = Process.Start(psi);
                if (p == null) continue;
                string file = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(3000);
                if (file.Length > 0 && File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
                    return file;
            }
            catch (System.ComponentModel.Win32Exception) { return null; }
        }
        return null;
    }

    // Sized past the point where it is emptied, so it never grows; the emptied entries are used again.
    private const int LooseMost = 512;
    private readonly Dictionary<string, Cached> loose = new(LooseMost + 1, StringComparer.Ordinal);
    private readonly Stack<Cached> spare = MakeSpares();

    // Every place the table holds is made up front (some 50 KB): passing texts (damage lines, coins counting up) never make one.
    private static Stack<Cached> MakeSpares()
    {
        var made = new Stack<Cached>(LooseMost + 1);
        for (int i = 0; i < LooseMost; i++) made.Push(new Cached { Utf8 = new byte[MinimumBuffer] });
        return made;
    }

    /// <summary>A text that belongs to no label (a line of a label, a passing number), encoded once per distinct text.</summary>
    private Cached Get(string text)
    {
        if (!loose.TryGetValue(text, out var c))
        {
            // Passing texts (damage lines, counted coins) come and go; the table never grows past a few hundred.
            if (loose.Count >= LooseMost)
            {
                foreach (var kept in loose.Values) spare.Push(kept);
                loose.Clear();
            }
            c = spare.Count > 0 ? spare.Pop() : new Cached();
            Encode(c, text);
            loose[text] = c;
        }
        return c;
    }

    /// <summary>
    /// A text drawn big with a heavy outline all round and a drop shadow, centred on a point, for the moments
    /// that must read over any artwork.
    /// </summary>
    public void DrawBold(string s, Vector2 at, float pixelSize, float boxWidth, Color colour, float alpha)
    {
        if (pixelSize < 1 || s.Length == 0) return;
        var c = Get(s);
        float k = pixelSize / BaseSize;
        if (boxWidth > 0 && c.Size.X * k > boxWidth) k = boxWidth / c.Size.X;
        pixelSize = k * BaseSize;
        var size = c.Size * k;
        var pos = new Vector2(at.X - size.X / 2, at.Y - size.Y / 2);
        float spacing = Spacing(pixelSize);
        float o = MathF.Max(2f, pixelSize * 0.085f);
        var dark = Paint.A(new Color(20, 12, 36, 255), alpha * (colour.A / 255f));
        fixed (byte* p = c.Utf8)
        {
            Raylib.DrawTextEx(font, (sbyte*)p, pos + new Vector2(o * 0.6f, o * 2.2f), pixelSize, spacing, Paint.A(new Color(0, 0, 0, 120), alpha));
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4;
                Raylib.DrawTextEx(font, (sbyte*)p, pos + new Vector2(MathF.Cos(a) * o, MathF.Sin(a) * o), pixelSize, spacing, dark);
            }
            Raylib.DrawTextEx(font, (sbyte*)p, pos, pixelSize, spacing, Paint.A(colour, alpha));
        }
    }

    /// <summary>A text that belongs to no label, in the plain style of the labels.</summary>
    public void DrawPlain(string s, TextLabel styleOf, Vector2 at, float pixelSize, float boxWidth, Color colour, float alpha)
    {
        if (pixelSize < 1 || s.Length == 0) return;
        DrawEncoded(Get(s), styleOf.Align, at, pixelSize, boxWidth, colour, alpha, styleOf.Outline);
    }

    private Cached Get(TextLabel label)
    {
        if (!cache.TryGetValue(label, out var c))
        {
            // A label not seen before: every label of its tree is encoded now, shown or not, so the ones that
            // appear later in a duel find their texts ready.
            Prepare(Root(label.Node));
            if (!cache.TryGetValue(label, out c)) c = Add(label);
        }
        else if (!ReferenceEquals(c.Text, label.text) && c.Text != label.text) Encode(c, label.text);
        else c.Text = label.text;
        return c;
    }

    private Cached Add(TextLabel label)
    {
        var c = new Cached();
        cache.AddOrUpdate(label, c);
        Encode(c, label.text);
        return c;
    }

    private static SceneNode Root(SceneNode n)
    {
        while (n.Parent != null) n = n.Parent;
        return n;
    }

    private void Prepare(SceneNode n)
    {
        if (n.Text is { } label && !cache.TryGetValue(label, out _)) Add(label);
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) Prepare(children[i]);
    }

    private void Encode(Cached c, string text)
    {
        c.Text = text;
        int n = Encoding.UTF8.GetByteCount(text);
        // Room to spare, so a label whose number grows by a digit keeps its buffer.
        if (c.Utf8.Length < n + 1) c.Utf8 = new byte[Math.Max(MinimumBuffer, Math.Max(n + 1, c.Utf8.Length * 2))];
        Encoding.UTF8.GetBytes(text, 0, text.Length, c.Utf8, 0);
        c.Utf8[n] = 0;
        fixed (byte* p = c.Utf8) c.Size = Raylib.MeasureTextEx(font, (sbyte*)p, BaseSize, Spacing(BaseSize));
    }

    private const int MinimumBuffer = 32;

    private static float Spacing(float size) => size * 0.02f;

    /// <summary>How wide a label is drawn at this size in a box of this width (it shrinks to fit the box).</summary>
    public float Width(TextLabel label, float pixelSize, float boxWidth)
    {
        if (label.text.Length == 0) return 0;
        var c = Get(label);
        float k = pixelSize / BaseSize;
        if (boxWidth > 0 && c.Size.X * k > boxWidth) k = boxWidth / c.Size.X;
        return c.Size.X * k;
    }

    /// <summary>Where a text lands: the top-left corner, the drawn size, the pixel size after fitting its box.</summary>
    private static (Vector2 Pos, Vector2 Size, float PixelSize) Layout(Cached c, TextAlign align, Vector2 at, float pixelSize, float boxWidth)
    {
        float k = pixelSize / BaseSize;
        // A text wider than its box is made smaller to fit it.
        if (boxWidth > 0 && c.Size.X * k > boxWidth) k = boxWidth / c.Size.X;
        var size = c.Size * k;
        float x = align switch
        {
            TextAlign.Left => at.X - boxWidth / 2,
            TextAlign.Right => at.X + boxWidth / 2 - size.X,
            _ => at.X - size.X / 2,
        };
        if (align == TextAlign.Left && boxWidth <= 0) x = at.X;
        return (new Vector2(x, at.Y - size.Y / 2), size, k * BaseSize);
    }

    private static float OutlineWidth(float pixelSize) => MathF.Max(1.5f, pixelSize * 0.07f);

    /// <summary>The window rectangle a label covers when drawn as <see cref="Draw"/> draws it, outline included.</summary>
    public Rectangle Measure(TextLabel label, Vector2 at, float pixelSize, float boxWidth)
    {
        if (pixelSize < 1 || label.text.Length == 0) return default;
        var (pos, size, px) = Layout(Get(label), label.Align, at, pixelSize, boxWidth);
        float o = label.Outline ? OutlineWidth(px) : 0;
        return new Rectangle(pos.X - o, pos.Y - o, size.X + 2 * o, size.Y + 2.4f * o);
    }

    /// <summary>Draws a label centred (or aligned) on a screen point, at a pixel size, with an outline.</summary>
    public void Draw(TextLabel label, Vector2 at, float pixelSize, float boxWidth, Color colour, float alpha, bool outline)
    {
        if (pixelSize < 1 || label.text.Length == 0) return;
        DrawEncoded(Get(label), label.Align, at, pixelSize, boxWidth, colour, alpha, outline);
    }

    private void DrawEncoded(Cached c, TextAlign align, Vector2 at, float pixelSize, float boxWidth, Color colour, float alpha, bool outline)
    {
        var (pos, _, px) = Layout(c, align, at, pixelSize, boxWidth);
        pixelSize = px;
        float spacing = Spacing(pixelSize);
        fixed (byte* p = c.Utf8)
        {
            if (outline)
            {
                float o = OutlineWidth(pixelSize);
                var dark = Paint.A(new Color(20, 12, 36, 255), alpha * (colour.A / 255f));
                Raylib.DrawTextEx(font, (sbyte*)p, pos + new Vector2(0, o * 1.4f), pixelSize, spacing, dark);
                Raylib.DrawTextEx(font, (sbyte*)p, pos + new Vector2(-o, 0), pixelSize, spacing, dark);
                Raylib.DrawTextEx(font, (sbyte*)p, pos + new Vector2(o, 0), pixelSize, spacing, dark);
                Raylib.DrawTextEx(font, (sbyte*)p, pos + new Vector2(0, -o), pixelSize, spacing, dark);
            }
            Raylib.DrawTextEx(font, (sbyte*)p, pos, pixelSize, spacing, Paint.A(colour, alpha));
        }
    }

    public void Dispose()
    {
        if (ownFont) Raylib.UnloadFont(font);
        ownFont = false;
    }
}
