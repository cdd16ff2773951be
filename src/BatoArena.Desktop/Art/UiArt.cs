/*
 * Draws the class emblems, the move cards and the coin, either as vector shapes through Ink or as
 * quads cut from a texture baked from those same shapes. Bake runs the vector routines once into
 * an Atlas; the public draw methods then take an optional Atlas and fall back to shapes when it is
 * null or disposed. Ink's frame, tint, outline width and scratch buffer are shared state, so every
 * routine sets what it relies on before drawing and leaves it changed afterwards. Shapes are
 * painted back to front, which makes the order of calls part of the picture.
 */
using System.Numerics;
using Raylib_cs;
using static BatoArena.Desktop.Art.Ink;

namespace BatoArena.Desktop.Art;

/// <summary>
/// The numeric values matter: Bake casts 0 to 2 to this type and EmblemCell adds 4 to them. A
/// fourth kind would index cell 7, past the end of the array, and would be drawn with the Mage's
/// default branches.
/// </summary>
public enum EmblemKind { Tank, Fighter, Mage }

/// <summary>
/// The values double as indices of the first four atlas cells, so Rock is cell 0 and Back is cell
/// 3. A member with value 4 would pick up the Tank emblem's cell unless the atlas layout changes
/// too.
/// </summary>
public enum CardFace { Rock, Paper, Scissor, Back }

/// <summary>Class emblems, the three move cards and their back, and the gold coin.</summary>
public static class UiArt
{
    private static Vector2 V(float x, float y) => new(x, y);

    // ---------------- texture cache ----------------
    // Cards, emblems and the coin never change shape, so they can be rendered once into one atlas texture and then
    // drawn as single textured quads (the glow and drop shadow of a card stay vector shapes).

    private const float CardAspect = 0.7f;
    /// <summary>
    /// Baked sizes in pixels: a card's height, the side of an emblem's square, and the coin's
    /// radius, not its diameter. The draw methods divide the requested size by these to get their
    /// scale.
    /// </summary>
    private const int CardPx = 360, EmblemPx = 128, CoinPx = 60;
    /// <summary>
    /// In baked pixels. Bake draws the coin this far up and left of its cell's middle, leaving room
    /// for the shadow at the lower right, and DrawCoin adds the same shift, scaled, to put the coin
    /// back on its centre.
    /// </summary>
    private const float CoinShift = 3f;

    /// <summary>
    /// The cards, emblems and coin drawn once into one texture, so that later draws are one quad each. It lives in
    /// the window's graphics context and belongs to whoever opened that window; disposed, drawing falls back to shapes.
    /// </summary>
    public sealed class Atlas : IDisposable
    {
        /// <summary>
        /// An Id of zero stands for no texture, which is the state before Bake assigns one and
        /// after Dispose.
        /// </summary>
        internal Texture2D Texture;
        internal Rectangle CoinCell;
        /// <summary>
        /// Entries 0 to 3 are the cards in CardFace order and 4 to 6 the emblems in EmblemKind
        /// order. Rectangles are measured from the top of the picture as drawn; Blit converts them
        /// to the stored orientation.
        /// </summary>
        internal readonly Rectangle[] Cells = new Rectangle[7];

        internal Rectangle CardCell(CardFace face) => Cells[(int)face];
        internal Rectangle EmblemCell(EmblemKind kind) => Cells[4 + (int)kind];

        /// <summary>Drawn from, until disposed.</summary>
        internal bool Ready => Texture.Id != 0;

        public void Dispose()
        {
            // Makes a second call harmless: the first one resets Texture, so the same texture is
            // not unloaded twice.
            if (!Ready) return;
            Raylib.UnloadTexture(Texture);
            Texture = default;
        }
    }

    /// <summary>
    /// Renders cards, emblems and coin once into a texture so later draws are one quad each; null without a window.
    /// Call after the window is open and outside BeginDrawing/EndDrawing and any texture mode. Without it everything
    /// is drawn as vector shapes, which looks the same but costs more per frame.
    /// </summary>
    public static Atlas? Bake()
    {
        if (!Raylib.IsWindowReady()) return null;
        var atlas = new Atlas();
        var cells = atlas.Cells;
        // A card is 252 by 360 here. The 16 pixel margin on each side holds the outlines that
        // reach past a shape's edge and keeps neighbouring cells apart when the texture is
        // filtered or shrunk.
        int cw = (int)MathF.Round(CardPx * CardAspect), pad = 16;
        int cellW = cw + pad * 2, cellH = CardPx + pad * 2;
        // Four card cells of 284 by 392 set the width at 1136; the second row of 160 pixel cells
        // brings the height to 552.
        int atlasW = cellW * 4, atlasH = cellH + EmblemPx + pad * 2;
        var target = Render.RenderTargets.Load(atlasW, atlasH);
        for (int i = 0; i < 4; i++) cells[i] = new Rectangle(i * cellW, 0, cellW, cellH);
        for (int i = 0; i < 3; i++) cells[4 + i] = new Rectangle(i * (EmblemPx + pad * 2), cellH, EmblemPx + pad * 2, EmblemPx + pad * 2);
        // Comes to 160, the same as an emblem cell, so the coin fits in the second row at x 480. A
        // larger CoinPx would outgrow the row, because the atlas height counts only the emblems.
        int coinCell = CoinPx * 2 + pad * 2 + 8;
        atlas.CoinCell = new Rectangle(3 * (EmblemPx + pad * 2), cellH, coinCell, coinCell);

        Raylib.BeginTextureMode(target);
        // Cleared to full transparency so that the margins and rounded corners add nothing when a
        // cell is drawn.
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // "Over" for alpha too, so translucent details on opaque shapes keep the texture opaque.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        // Puts the factors set just above into effect. With ordinary alpha blending, a half
        // transparent detail over an opaque shape would leave an alpha of 0.5 * 0.5 + 0.5 = 0.75,
        // and the finished card would let the background through; here it stays 1.
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        for (int i = 0; i < 4; i++)
        {
            var c = cells[i];
            DrawCardBody((CardFace)i, new Rectangle(c.X + pad, c.Y + pad, cw, CardPx));
        }
        for (int i = 0; i < 3; i++)
        {
            var c = cells[4 + i];
            DrawEmblemVector((EmblemKind)i, new Vector2(c.X + c.Width * 0.5f, c.Y + c.Height * 0.5f), EmblemPx, 1f);
        }
        var coin = atlas.CoinCell;
        DrawCoinVector(new Vector2(coin.X + coin.Width * 0.5f - CoinShift, coin.Y + coin.Height * 0.5f - CoinShift), CoinPx, 1f);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        // Only the picture is kept, with its smaller levels: the drawing target and its depth buffer go.
        atlas.Texture = Render.TextureMips.Rebuild(target.Texture);
        Rlgl.UnloadFramebuffer(target.Id);
        return atlas;
    }

    private static void DrawCardBody(CardFace face, Rectangle rect)
    {
        // The card without glow or drop shadow, upright, for the atlas.
        float w = rect.Width, h = rect.Height;
        var center = V(rect.X + w * 0.5f, rect.Y + h * 0.5f);
        var frame = Affine.Translation(center.X, center.Y).Then(Affine.Scale(1f, -1f));
        // Baked at full opacity, since Blit applies the caller's alpha later; any fade baked in
        // here would be applied twice.
        Ink.SetTint(1f, 0f);
        CardBodyIn(frame, face, w, h);
    }

    /// <summary>
    /// Draws one cell centred on a point, turned about that point. The width and height are those
    /// of the whole cell, margin included, so callers scale the cell and not the bare shape.
    /// </summary>
    private static void Blit(Atlas atlas, Rectangle cell, Vector2 center, float w, float h, float rotationDeg, float alpha)
    {
        // Render textures are stored upside down: flip the source rectangle.
        var src = new Rectangle(cell.X, atlas.Texture.Height - cell.Y - cell.Height, cell.Width, -cell.Height);
        // White leaves the baked colours as they are and only alpha varies. The clamp keeps the
        // byte conversion in range; 0.5 becomes 127.
        var tint = new Color((byte)255, (byte)255, (byte)255, (byte)(Math.Clamp(alpha, 0f, 1f) * 255f));
        // The destination's position is where the origin lands, so passing the centre together
        // with half the size as origin makes the quad rotate about its middle.
        Raylib.DrawTexturePro(atlas.Texture, src, new Rectangle(center.X, center.Y, w, h), new Vector2(w * 0.5f, h * 0.5f), rotationDeg, tint);
    }

    private static Color H(uint rgb) => Ink.Hex(rgb);

    private static readonly Color Skin = new(242, 192, 143, 255);
    private static readonly Color SkinDark = new(214, 150, 100, 255);
    private static readonly Color Gold = new(242, 193, 78, 255);

    // ---------------- emblems ----------------

    public static void DrawEmblem(EmblemKind kind, Vector2 center, float size, float alpha, Atlas? atlas)
    {
        // Also protects the vector path, which divides by size to find its outline width.
        if (alpha <= 0f || size <= 0f) return;
        if (atlas is { Ready: true })
        {
            var cell = atlas.EmblemCell(kind);
            // Scales by the emblem's square, not its cell: at size 64 the factor is 0.5 and the
            // quad is 80 pixels wide, with the extra 8 on each side being margin.
            float k = size / EmblemPx;
            Blit(atlas, cell, center, cell.Width * k, cell.Height * k, 0f, alpha);
            return;
        }
        DrawEmblemVector(kind, center, size, alpha);
    }

    private static void DrawEmblemVector(EmblemKind kind, Vector2 center, float size, float alpha)
    {
        // Local frame: the emblem's square is [-0.5, 0.5], y up.
        Ink.SetFrame(new Affine(size, 0f, 0f, -size, center.X, center.Y));
        Ink.SetTint(alpha, 0f);
        // The width is in units of the emblem's size, with a floor of 1.5 pixels on screen. At
        // size 20 that gives 0.075 instead of 0.045; the floor takes over below about 33 pixels.
        Ink.Outline = MathF.Max(0.045f, 1.5f / size);
        Color badge = kind switch { EmblemKind.Tank => H(0x2f5a9a), EmblemKind.Fighter => H(0xc0392b), _ => H(0x7040c0) };
        Ink.OCircle(V(0f, 0f), 0.46f, Ink.Shade(badge, 1.25f), Ink.Shade(badge, 0.75f));
        Ink.Arc(V(0f, 0f), 0.38f, 0.41f, 0f, MathF.Tau, Ink.WithAlpha(Color.White, 0.35f), Ink.WithAlpha(Color.White, 0.35f), false);
        switch (kind)
        {
            case EmblemKind.Tank:
                Ink.OPoly(P(V(-0.26f, 0.29f), V(0.26f, 0.29f), V(0.27f, 0.02f), V(0f, -0.33f), V(-0.27f, 0.02f)), Gold, Ink.Shade(Gold, 0.7f));
                // A smaller shield laid over the gold one, so that the gold left showing forms the
                // rim.
                Ink.Poly(P(V(-0.2f, 0.24f), V(0.2f, 0.24f), V(0.21f, 0.03f), V(0f, -0.25f), V(-0.21f, 0.03f)), H(0xc8d6e6), H(0x6a82a0));
                Ink.Quad(V(-0.035f, 0.24f), V(0.035f, 0.24f), V(0.035f, -0.2f), V(-0.035f, -0.2f), Ink.Shade(Gold, 0.9f));
                Ink.Quad(V(-0.2f, 0.1f), V(0.2f, 0.1f), V(0.2f, 0.03f), V(-0.2f, 0.03f), Ink.Shade(Gold, 0.9f));
                break;
            case EmblemKind.Fighter:
                Sword(V(-0.25f, -0.25f), V(0.24f, 0.26f));
                Sword(V(0.25f, -0.25f), V(-0.24f, 0.26f));
                break;
            default:
            {
                Color hand = H(0xf6d2b0);
                Vector2 palm = V(0f, -0.2f);
                // The fingers go down before the palm, whose ellipse then covers their lower ends
                // and joins them into one hand.
                for (int i = 0; i < 4; i++)
                {
                    float x = -0.1f + i * 0.067f;
                    Ink.OCapsule(V(x, -0.16f), V(x * 1.2f, -0.02f - (i == 1 || i == 2 ? 0.03f : 0f)), 0.034f, hand);
                }
                Ink.OCapsule(V(-0.1f, -0.26f), V(-0.24f, -0.12f), 0.036f, hand);
                Ink.OEllipse(palm, 0.15f, 0.1f, 0f, hand, H(0xd9a882));
                Ink.Glow(V(0f, 0.14f), 0.26f, H(0xfff2a8));
                Ink.Star(V(0f, 0.14f), 0.19f, 0.08f, 5, 0f, H(0xffe066), true);
                Ink.Star(V(0f, 0.15f), 0.08f, 0.035f, 5, 0f, Color.White, false);
                break;
            }
        }
    }

    /// <summary>
    /// Builds the sword along the unit vector d from hilt to tip, with n at right angles for the
    /// widths. The two points must differ, or normalizing gives NaN. Grip, guard and pommel are
    /// drawn last to cover the blade's square base.
    /// </summary>
    private static void Sword(Vector2 hilt, Vector2 tip)
    {
        Vector2 d = Vector2.Normalize(tip - hilt), n = V(-d.Y, d.X);
        Vector2 guard = hilt + d * 0.1f;
        Vector2 bladeEnd = tip - d * 0.08f;
        // One buffer shared by Sword, Blade and RockArt, so the points must be drawn before
        // another of them fills it. The span passes just the five written here; later entries may
        // be left over from another shape.
        var s = Ink.Scratch;
        s[0] = guard - n * 0.04f; s[1] = bladeEnd - n * 0.04f; s[2] = tip; s[3] = bladeEnd + n * 0.04f; s[4] = guard + n * 0.04f;
        Ink.OPoly(new ReadOnlySpan<Vector2>(s, 0, 5), H(0xf2f6fa), H(0x9aa6b4));
        Ink.Capsule(guard + d * 0.02f, bladeEnd, 0.008f, Ink.WithAlpha(Color.White, 0.8f));
        Ink.OCapsule(hilt - d * 0.02f, guard, 0.03f, H(0x6b3f1f));
        Ink.OCapsule(guard - n * 0.1f, guard + n * 0.1f, 0.028f, Gold);
        Ink.OCircle(hilt - d * 0.04f, 0.04f, Gold);
    }

    // ---------------- cards ----------------

    public static void DrawCard(CardFace face, Rectangle rect, float rotationDeg, float scaleX, float alpha, float glow, Atlas? atlas)
    {
        if (alpha <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        // The baked card has fixed proportions, so only rectangles near 0.7 may use it. A 70 by
        // 100 card does; one of 75 by 100 is drawn as shapes to avoid the wrong width.
        bool fromCache = atlas is { Ready: true } && MathF.Abs(rect.Width / rect.Height - CardAspect) < 0.04f;
        // Runs in both cases, because glow and drop shadow are not in the atlas. It must come
        // before the Blit, which lays the card's body over them.
        DrawCardVector(face, rect, rotationDeg, scaleX, alpha, glow, !fromCache);
        if (fromCache)
        {
            var cell = atlas!.CardCell(face);
            float k = rect.Height / CardPx;
            // The sign of scaleX is dropped, so a card turning over is never mirrored and the
            // caller decides which face shows. The floor keeps an edge-on card as a thin sliver.
            // DrawCardVector repeats this formula, and the two must agree or the shadow would not
            // match the body.
            float sx = MathF.Max(MathF.Abs(Math.Clamp(scaleX, -1f, 1f)), 0.015f);
            Blit(atlas, cell, new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f), cell.Width * k * sx, cell.Height * k, rotationDeg, alpha);
        }
    }

    /// <summary>The card as vector shapes; with <paramref name="body"/> false only its glow and drop shadow.</summary>
    private static void DrawCardVector(CardFace face, Rectangle rect, float rotationDeg, float scaleX, float alpha, float glow, bool body)
    {
        float w = rect.Width, h = rect.Height;
        float sx = MathF.Max(MathF.Abs(Math.Clamp(scaleX, -1f, 1f)), 0.015f);
        var center = V(rect.X + w * 0.5f, rect.Y + h * 0.5f);
        // Card frame: pixels, origin at the centre, y up, rotated clockwise on screen by rotationDeg.
        var frame = Affine.Translation(center.X, center.Y)
            .Then(Affine.Rotation(rotationDeg * MathF.PI / 180f))
            .Then(Affine.Scale(sx, -1f));
        Ink.SetFrame(frame);
        Ink.SetTint(alpha, 0f);
        float o = MathF.Max(1.5f, h * 0.013f);
        Ink.Outline = o;
        float r = w * 0.09f;

        // Three rounded rectangles, largest first, so the glow grows stronger towards the card.
        // For a width of 100 they reach 10.5, 7 and 3.5 pixels past each edge, and the corner
        // radius grows by the same amounts to keep the corners concentric.
        if (glow > 0f)
        {
            Color g = Ink.WithAlpha(H(0xffd86b), Math.Clamp(glow, 0f, 1f));
            float gs = w * 0.07f;
            Ink.RoundRect(V(0f, 0f), w + gs * 3f, h + gs * 3f, r + gs * 1.5f, Ink.WithAlpha(g, 0.15f), Ink.WithAlpha(g, 0.15f));
            Ink.RoundRect(V(0f, 0f), w + gs * 2f, h + gs * 2f, r + gs, Ink.WithAlpha(g, 0.25f), Ink.WithAlpha(g, 0.25f));
            Ink.RoundRect(V(0f, 0f), w + gs, h + gs, r + gs * 0.5f, Ink.WithAlpha(g, 0.45f), Ink.WithAlpha(g, 0.45f));
        }
        // The offset is right and down in the card's own frame, so the shadow turns and narrows
        // with the card.
        Ink.RoundRect(V(w * 0.025f, -h * 0.025f), w, h, r, new Color(10, 6, 20, 70), new Color(10, 6, 20, 70));
        if (body) CardBodyIn(frame, face, w, h);
    }

    /// <summary>
    /// Shared by the atlas and direct drawing. It sets frame and outline itself, since DrawCardBody
    /// sets only the tint, and expects the caller to have done that.
    /// </summary>
    private static void CardBodyIn(in Affine frame, CardFace face, float w, float h)
    {
        Ink.SetFrame(frame);
        float o = MathF.Max(1.5f, h * 0.013f);
        Ink.Outline = o;
        float r = w * 0.09f;
        if (face == CardFace.Back)
        {
            CardBack(w, h, r);
            return;
        }
        Color edge = face switch { CardFace.Rock => H(0xe0523a), CardFace.Paper => H(0x3a7be0), _ => H(0x3cb35a) };
        Ink.ORoundRect(V(0f, 0f), w, h, r, Ink.Shade(edge, 1.15f), Ink.Shade(edge, 0.72f));
        Ink.RoundRect(V(0f, 0f), w * 0.86f, h * 0.9f, r * 0.7f, Ink.Shade(edge, 0.55f), Ink.Shade(edge, 0.55f));
        // Slightly smaller than the dark panel beneath, which leaves a thin line around the face:
        // about 2.5 pixels at the sides and 2.7 at top and bottom of a 252 by 360 card.
        Ink.RoundRect(V(0f, 0f), w * 0.84f, h * 0.885f, r * 0.65f, H(0xfffaf0), H(0xf0dfc0));
        for (int i = 0; i < 4; i++)
        {
            // The low bit of i picks left or right and i < 2 picks top or bottom, giving top left,
            // top right, bottom left, bottom right.
            float px = (i & 1) == 0 ? -w * 0.33f : w * 0.33f, py = i < 2 ? h * 0.37f : -h * 0.37f;
            Ink.Circle(V(px, py), w * 0.03f, Ink.WithAlpha(edge, 0.8f));
        }

        // Art in card-width units, centred a little above the middle.
        Ink.SetFrame(frame.Then(Affine.Scale(w, w)));
        // The frame now magnifies by w, so the outline is divided by w to keep its thickness in
        // pixels.
        Ink.Outline = o / w;
        switch (face)
        {
            case CardFace.Rock: RockArt(); break;
            case CardFace.Paper: PaperArt(); break;
            default: ScissorArt(); break;
        }
    }

    private static void CardBack(float w, float h, float r)
    {
        Color gold = H(0xf2c14e);
        Ink.ORoundRect(V(0f, 0f), w, h, r, H(0x352a6b), H(0x241a4a));
        Ink.RoundRect(V(0f, 0f), w * 0.86f, h * 0.9f, r * 0.7f, gold, Ink.Shade(gold, 0.8f));
        Ink.RoundRect(V(0f, 0f), w * 0.82f, h * 0.875f, r * 0.6f, H(0x30265f), H(0x241a4a));
        // Diamond lattice.
        float dx = w * 0.82f / 5f, dy = h * 0.875f / 7f;
        Color dia = Ink.WithAlpha(gold, 0.75f);
        for (int iy = 0; iy < 7; iy++)
        {
            for (int ix = 0; ix < 5; ix++)
            {
                // Cell centres, counted from the panel's lower left corner, which is half of 0.82
                // and half of 0.875 from the middle. Column 0 lies at -0.328w and column 2 at 0,
                // so the lattice is symmetric.
                float cx = -w * 0.41f + dx * (ix + 0.5f), cy = -h * 0.4375f + dy * (iy + 0.5f);
                float ex = dx * 0.32f, ey = dy * 0.32f;
                Ink.Poly(P(V(cx, cy + ey), V(cx + ex, cy), V(cx, cy - ey), V(cx - ex, cy)), dia);
            }
        }
        // The "B" medallion.
        float m = w * 0.26f;
        // Painted over the finished lattice, hiding the diamonds in the middle.
        Ink.OCircle(V(0f, 0f), m, H(0x3d3180), H(0x241a4a));
        Ink.Arc(V(0f, 0f), m * 0.86f, m * 0.95f, 0f, MathF.Tau, gold, gold, false);
        MarkB(V(0f, 0f), m * 1.05f, gold, Ink.Shade(gold, 0.75f), true);
    }

    /// <summary>The studio's "B": a stem and two bowls, <paramref name="hgt"/> tall.</summary>
    private static void MarkB(Vector2 c, float hgt, Color top, Color bottom, bool outline)
    {
        float t = hgt * 0.17f;
        // The outline is the whole letter drawn first, dark and grown by the outline width.
        // Outlining each stroke separately would leave dark lines where the strokes overlap.
        if (outline) BStrokes(c, hgt, t, Ink.Outline, Ink.Dark, Ink.Dark);
        BStrokes(c, hgt, t, 0f, top, bottom);
    }

    /// <summary>
    /// Builds the letter from two half rings, three bars and a stem, with o pushing each edge
    /// outwards. Only the stem carries the gradient; the upper bowl and bar take the top colour,
    /// the lower ones the bottom colour, and the middle bar an even mix.
    /// </summary>
    private static void BStrokes(Vector2 c, float hgt, float t, float o, Color top, Color bottom)
    {
        float x0 = c.X - hgt * 0.3f, yTop = c.Y + hgt * 0.5f, yBot = c.Y - hgt * 0.5f;
        // Twice the two radii adds up to 1.02 of the height, so the bowls overlap slightly at the
        // waist instead of leaving a gap.
        float rTop = hgt * 0.245f, rBot = hgt * 0.265f;
        float bx = c.X - hgt * 0.02f;
        Vector2 ct = V(bx, yTop - rTop), cb = V(bx + hgt * 0.02f, yBot + rBot);
        Ink.Arc(ct, rTop - t - o, rTop + o, -MathF.PI / 2f, MathF.PI / 2f, top, top, false);
        Ink.Arc(cb, rBot - t - o, rBot + o, -MathF.PI / 2f, MathF.PI / 2f, bottom, bottom, false);
        Ink.Quad(V(x0 - o, yTop + o), V(ct.X, yTop + o), V(ct.X, yTop - t - o), V(x0 - o, yTop - t - o), top);
        Ink.Quad(V(x0 - o, c.Y + t * 0.5f + o), V(cb.X, c.Y + t * 0.5f + o), V(cb.X, c.Y - t * 0.5f - o), V(x0 - o, c.Y - t * 0.5f - o), Ink.Mix(top, bottom, 0.5f));
        Ink.Quad(V(x0 - o, yBot + t + o), V(cb.X, yBot + t + o), V(cb.X, yBot - o), V(x0 - o, yBot - o), bottom);
        Ink.Poly(P(V(x0 - o, yTop + o), V(x0 + t + o, yTop + o), V(x0 + t + o, yBot - o), V(x0 - o, yBot - o)), top, bottom);
    }

    private static void RockArt()
    {
        Color stone = H(0x9a9ca3), stoneD = H(0x5d6068);
        var s = Ink.Scratch;
        for (int i = 0; i < 8; i++)
        {
            // Eight points around a flattened ellipse, turned by 0.2 radians, with every other one
            // pulled in to 0.9 to roughen the outline.
            float a = i * MathF.Tau / 8f + 0.2f;
            float j = (i & 1) == 0 ? 1f : 0.9f;
            s[i] = V(MathF.Cos(a) * 0.34f * j, -0.24f + MathF.Sin(a) * 0.17f * j);
        }
        Ink.OPoly(new ReadOnlySpan<Vector2>(s, 0, 8), stone, stoneD);
        Ink.Capsule(V(-0.12f, -0.2f), V(0.0f, -0.28f), 0.01f, stoneD);
        Ink.Capsule(V(0.0f, -0.28f), V(0.1f, -0.22f), 0.01f, stoneD);
        Ink.Ellipse(V(-0.14f, -0.16f), 0.08f, 0.03f, Ink.WithAlpha(Color.White, 0.35f));
        // Impact marks.
        Color imp = H(0xe0523a);
        Ink.Capsule(V(-0.34f, -0.02f), V(-0.26f, -0.07f), 0.014f, imp);
        Ink.Capsule(V(0.34f, -0.02f), V(0.26f, -0.07f), 0.014f, imp);
        Ink.Capsule(V(-0.38f, -0.1f), V(-0.3f, -0.11f), 0.014f, imp);
        Ink.Capsule(V(0.38f, -0.1f), V(0.3f, -0.11f), 0.014f, imp);
        // Clenched fist coming down on the stone.
        Ink.OCapsule(V(0f, 0.46f), V(0f, 0.26f), 0.11f, H(0xd65a3a));
        Ink.ORoundRect(V(0f, 0.13f), 0.38f, 0.24f, 0.07f, Skin, SkinDark);
        for (int i = 0; i < 4; i++)
        {
            // The knuckles are 0.09 apart but 0.095 wide, so neighbours overlap a little and no
            // gap opens between them.
            float x = -0.135f + i * 0.09f;
            Ink.ORoundRect(V(x, -0.0f), 0.095f, 0.15f, 0.045f, Skin, SkinDark);
        }
        Ink.OCapsule(V(-0.2f, 0.16f), V(0.05f, 0.08f), 0.048f, Skin);
    }

    private static void PaperArt()
    {
        Color paper = H(0xfff3d6), paperD = H(0xe6cf9e), ink = H(0xb89a6a);
        Ink.ORoundRect(V(0f, -0.04f), 0.5f, 0.6f, 0.02f, paper, paperD);
        Ink.OCapsule(V(-0.3f, 0.27f), V(0.3f, 0.27f), 0.045f, H(0xf0dcae));
        Ink.OCapsule(V(-0.3f, -0.35f), V(0.3f, -0.35f), 0.045f, H(0xe3c790));
        for (int i = 0; i < 6; i++)
        {
            float y = 0.17f - i * 0.08f, l = (i % 3 == 2) ? 0.1f : 0.18f;
            Ink.Capsule(V(-0.18f, y), V(l, y), 0.01f, ink);
        }
        // Open palm.
        Color blue = H(0x3a7be0);
        Ink.OCapsule(V(0.04f, -0.42f), V(0.04f, -0.24f), 0.085f, blue);
        for (int i = 0; i < 4; i++)
        {
            // Each finger's tip leans away from the middle of the hand, from -0.045 for the first
            // to 0.045 for the last, and its length comes from FingerLength.
            float x = -0.08f + i * 0.063f;
            Ink.OCapsule(V(x, -0.04f), V(x + (i - 1.5f) * 0.03f, -0.04f + FingerLength[i]), 0.03f, Skin);
        }
        Ink.OCapsule(V(-0.06f, -0.16f), V(-0.19f, -0.03f), 0.032f, Skin);
        Ink.OEllipse(V(0.015f, -0.12f), 0.12f, 0.13f, 0f, Skin, SkinDark);
        Ink.Ellipse(V(0.02f, -0.13f), 0.06f, 0.07f, Ink.WithAlpha(SkinDark, 0.5f));
    }

    /// <summary>
    /// One entry for each finger in PaperArt's loop, in card widths; a longer loop needs more
    /// entries.
    /// </summary>
    private static readonly float[] FingerLength = { 0.17f, 0.22f, 0.21f, 0.16f };

    private static void ScissorArt()
    {
        // Crossed blades behind.
        Blade(V(-0.28f, -0.3f), V(0.25f, 0.36f), H(0xd7263d));
        Blade(V(0.28f, -0.3f), V(-0.25f, 0.36f), H(0x2e9e4f));
        // The blades mirror each other and cross at about y 0.05, where this pivot covers the
        // crossing. Moving their end points means moving it too.
        Ink.OCircle(V(0f, 0.04f), 0.03f, H(0x5a6270));
        // Two fingers up.
        Ink.OCapsule(V(0.02f, -0.44f), V(0.02f, -0.3f), 0.08f, H(0x3cb35a));
        Ink.OCapsule(V(-0.03f, -0.12f), V(-0.12f, 0.15f), 0.036f, Skin);
        Ink.OCapsule(V(0.05f, -0.12f), V(0.14f, 0.14f), 0.036f, Skin);
        Ink.ORoundRect(V(0.01f, -0.2f), 0.2f, 0.17f, 0.06f, Skin, SkinDark);
        Ink.OCapsule(V(-0.08f, -0.18f), V(0.06f, -0.14f), 0.03f, Skin);
    }

    /// <summary>
    /// The handle is the centre of the finger ring, and the blade starts 0.14 further along, clear
    /// of the ring's outer radius of 0.085. Handle and tip must differ for the direction to exist.
    /// </summary>
    private static void Blade(Vector2 handle, Vector2 tip, Color grip)
    {
        Vector2 d = Vector2.Normalize(tip - handle), n = V(-d.Y, d.X);
        Vector2 b0 = handle + d * 0.14f;
        var s = Ink.Scratch;
        s[0] = b0 - n * 0.035f; s[1] = tip; s[2] = b0 + n * 0.05f;
        Ink.OPoly(new ReadOnlySpan<Vector2>(s, 0, 3), H(0xf2f6fa), H(0x8a96a6));
        Ink.Arc(handle, 0.045f, 0.085f, 0f, MathF.Tau, grip, Ink.Shade(grip, 0.8f), false);
    }

    // ---------------- coin ----------------

    public static void DrawCoin(Vector2 center, float radius, float alpha, Atlas? atlas)
    {
        if (alpha <= 0f || radius <= 0f) return;
        if (atlas is { Ready: true })
        {
            float k = radius / CoinPx;
            var cell = atlas.CoinCell;
            // For a radius of 30 the scale is 0.5: an 80 pixel quad, moved 1.5 pixels right and
            // down to undo the shift made in Bake.
            Blit(atlas, cell, center + V(CoinShift * k, CoinShift * k), cell.Width * k, cell.Height * k, 0f, alpha);
            return;
        }
        DrawCoinVector(center, radius, alpha);
    }

    private static void DrawCoinVector(Vector2 center, float radius, float alpha)
    {
        Ink.SetFrame(new Affine(radius, 0f, 0f, -radius, center.X, center.Y));
        Ink.SetTint(alpha, 0f);
        // In units of the radius, never thinner than 1.5 pixels; a coin of radius 10 gets 0.15.
        Ink.Outline = MathF.Max(0.06f, 1.5f / radius);
        Ink.Ellipse(V(0.06f, -0.08f), 1.02f, 1.02f, 0f, new Color(10, 6, 20, 60), new Color(10, 6, 20, 60));
        Ink.OCircle(V(0f, 0f), 1f, H(0xffe27a), H(0xc98a1a));
        // Darker at the top than at the bottom, the reverse of the rim around it, which makes the
        // face look sunken.
        Ink.Circle(V(0f, 0f), 0.8f, H(0xe0a530), H(0xffd86b));
        Ink.Circle(V(0f, 0f), 0.74f, H(0xffd765), H(0xe8a83a));
        // A pale copy, a little right and down, goes under the dark letter so that its edge
        // catches light as if engraved.
        MarkB(V(0.04f, -0.04f), 0.95f, H(0xfff3c4), H(0xfff3c4), false);
        MarkB(V(0f, 0f), 0.95f, H(0xb5761a), H(0x8e5a10), false);
        Ink.Ellipse(V(-0.4f, 0.45f), 0.28f, 0.12f, 0f, Ink.WithAlpha(Color.White, 0.55f), Ink.WithAlpha(Color.White, 0.55f));
    }
}
