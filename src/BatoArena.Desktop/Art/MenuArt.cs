using System.Numerics;
using BatoArena.Desktop.Render;
using Raylib_cs;

namespace BatoArena.Desktop.Art;

/// <summary>The menu's extras: its round buttons, hints, close controls, the emoji holder and the arena preview.</summary>
public static class MenuArt
{
    private static Color A(Color c, float alpha) => Paint.A(c, alpha);

    /// <summary>A round button with its icon: 0 the leaderboard's trophy, 1 the settings' gear.</summary>
    public static void RoundIcon(int icon, Vector2 c, float size, float s, float alpha, bool pressed)
    {
        float r = size / 2;
        // Only the lip and face sink while pressed; the shadow below is placed from c and stays
        // put, so the button seems to move towards it.
        var at = c + new Vector2(0, pressed ? 6 * s : 0);
        Paint.Circle(c + new Vector2(4 * s, 10 * s), r, A(new Color(0, 0, 0, 90), alpha));
        Paint.Circle(at + new Vector2(0, 8 * s), r, A(new Color(70, 40, 130, 255), alpha));
        Paint.Circle(at, r, A(Paint.Outline, alpha));
        Raylib.DrawCircleGradient((int)at.X, (int)at.Y, r - 4 * s, A(new Color(150, 100, 235, 255), alpha), A(new Color(95, 60, 180, 255), alpha));
        // The ring straddles the face's edge. With r = 50 and s = 1 the face ends at 46, the gold
        // runs from 44 to 48, and 2 pixels of outline remain outside it.
        Raylib.DrawRing(at, r - 6 * s, r - 2 * s, 0, 360, 36, A(Paint.GoldEdge, alpha));
        // Any icon other than 0 draws the gear. The two factors even out the sizes: the trophy's
        // handles reach 0.91 of its unit and the gear's teeth 1.02, so both span about 0.56 r.
        if (icon == 0) Trophy(at, r * 0.62f, alpha);
        else Gear(at, r * 0.55f, alpha);
    }

    private static void Trophy(Vector2 c, float u, float alpha)
    {
        var gold = A(new Color(255, 200, 60, 255), alpha);
        var ink = A(Paint.Outline, alpha);
        // Angles are in degrees and y grows downwards, so 90 to 270 is the left half ring and -90
        // to 90 the right one. The cup is drawn later and hides their inner ends.
        Raylib.DrawRing(new Vector2(c.X - u * 0.55f, c.Y - u * 0.3f), u * 0.22f, u * 0.36f, 90, 270, 16, ink);
        Raylib.DrawRing(new Vector2(c.X + u * 0.55f, c.Y - u * 0.3f), u * 0.22f, u * 0.36f, -90, 90, 16, ink);
        Raylib.DrawCircleSector(new Vector2(c.X, c.Y - u * 0.45f), u * 0.62f, 0, 180, 20, ink);
        // The bottom edge lies at -0.43 u, just below the bowl's flat top at -0.45 u, so no seam
        // shows. The gold pair below overlaps the same way.
        Raylib.DrawRectangleRec(new Rectangle(c.X - u * 0.62f, c.Y - u * 0.85f, u * 1.24f, u * 0.42f), ink);
        Raylib.DrawCircleSector(new Vector2(c.X, c.Y - u * 0.45f), u * 0.5f, 0, 180, 20, gold);
        Raylib.DrawRectangleRec(new Rectangle(c.X - u * 0.5f, c.Y - u * 0.75f, u, u * 0.32f), gold);
        // The stem starts where the gold bowl ends, at 0.05 u, and runs 0.03 u into the base.
        Raylib.DrawRectangleRec(new Rectangle(c.X - u * 0.12f, c.Y + u * 0.05f, u * 0.24f, u * 0.4f), gold);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - u * 0.45f, c.Y + u * 0.42f, u * 0.9f, u * 0.3f), 0.3f, 6, gold);
        Paint.Star(new Vector2(c.X, c.Y - u * 0.4f), u * 0.22f, new Color(255, 255, 255, 255), alpha);
    }

    private static void Gear(Vector2 c, float u, float alpha)
    {
        var steel = A(new Color(230, 232, 245, 255), alpha);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Teeth start at 0.5 u, well inside the 0.78 u disc drawn next, which hides their
            // inner ends.
            Raylib.DrawLineEx(c + dir * u * 0.5f, c + dir * u * 1.02f, u * 0.36f, steel);
        }
        Paint.Circle(c, u * 0.78f, steel);
        // Same colour as the outer edge of RoundIcon's face gradient, so the hub reads as a hole;
        // change the two together.
        Paint.Circle(c, u * 0.32f, A(new Color(95, 60, 180, 255), alpha));
    }

    /// <summary>A small gold hint bubble whose tail points up at the control it belongs to.</summary>
    public static void Hint(Rectangle r, float s, float alpha, float time)
    {
        float bob = MathF.Sin(time * 3) * 4 * s;
        // The rectangle is a by-value copy, so the bobbing never moves the caller's layout.
        r.Y += bob;
        var tip = new Vector2(r.X + r.Width / 2, r.Y - 18 * s);
        Paint.Triangle(tip + new Vector2(0, -3 * s), new Vector2(tip.X - 18 * s, r.Y + 4 * s), new Vector2(tip.X + 18 * s, r.Y + 4 * s), A(Paint.Outline, alpha));
        Raylib.DrawRectangleRounded(new Rectangle(r.X - 3 * s, r.Y - 3 * s, r.Width + 6 * s, r.Height + 6 * s), 1, 12, A(Paint.Outline, alpha));
        Raylib.DrawRectangleRounded(r, 1, 12, A(new Color(235, 150, 30, 255), alpha));
        // Drawn last and reaching 2 * s into the bubble, so it covers the outline between tail and
        // body and the two read as one shape.
        Paint.Triangle(tip, new Vector2(tip.X - 14 * s, r.Y + 2 * s), new Vector2(tip.X + 14 * s, r.Y + 2 * s), A(new Color(235, 150, 30, 255), alpha));
    }

    /// <summary>The red round close control with its white cross.</summary>
    public static void Close(Vector2 c, float size, float s, float alpha, bool pressed)
    {
        float r = size / 2;
        var at = RoundBase(c, r, s, alpha, pressed, new Color(130, 30, 40, 255), new Color(226, 72, 72, 255));
        // A size of 100 gives arms of 19 and a stroke of 11; the minimum of 2 keeps the cross
        // visible on tiny buttons.
        float k = r * 0.38f, w = MathF.Max(2, r * 0.22f);
        var white = A(new Color(255, 255, 255, 255), alpha);
        Raylib.DrawLineEx(at + new Vector2(-k, -k), at + new Vector2(k, k), w, white);
        Raylib.DrawLineEx(at + new Vector2(-k, k), at + new Vector2(k, -k), w, white);
    }

    // A round button's lip, outline and face; returns the face's centre, which sinks while pressed.
    private static Vector2 RoundBase(Vector2 c, float r, float s, float alpha, bool pressed, Color lip, Color face)
    {
        var at = c + new Vector2(0, pressed ? 6 * s : 0);
        // The lip is placed from the sunk centre, so its 7 * s offset from the face is the same
        // pressed or not.
        Paint.Circle(at + new Vector2(0, 7 * s), r, A(lip, alpha));
        Paint.Circle(at, r, A(Paint.Outline, alpha));
        Paint.Circle(at, r - 4 * s, A(face, alpha));
        return at;
    }

    /// <summary>The duel's taunt button: a round purple button with a grin on it.</summary>
    public static void EmojiButton(Vector2 c, float size, float s, float alpha, bool pressed)
    {
        float r = size / 2;
        var at = RoundBase(c, r, s, alpha, pressed, new Color(70, 40, 130, 255), new Color(160, 96, 220, 255));
        EmojiArt.Draw(0, at, r * 0.6f, alpha);
    }

    /// <summary>The speech bubble the chosen emoji pops up in, over the player's fighter.</summary>
    public static void Holder(Vector2 c, float size, float s, float alpha, float time)
    {
        // The radius pulses by 3 percent either way, and the tail follows because its points are
        // multiples of r.
        float r = size / 2 * (1 + 0.03f * MathF.Sin(time * 8));
        var ink = A(Paint.Outline, alpha);
        var fill = A(new Color(255, 255, 255, 240), alpha);
        Paint.Triangle(c + new Vector2(-r * 0.2f, r * 0.7f), c + new Vector2(r * 0.25f, r * 0.8f), c + new Vector2(-r * 0.05f, r * 1.35f), ink);
        Paint.Circle(c, r + 4 * s, ink);
        Paint.Circle(c, r, fill);
        // The white tail goes on after the circles to cut through the ink rim where it joins the
        // bubble; its shorter tip leaves ink showing round the point.
        Paint.Triangle(c + new Vector2(-r * 0.15f, r * 0.7f), c + new Vector2(r * 0.18f, r * 0.75f), c + new Vector2(-r * 0.04f, r * 1.22f), fill);
    }

    /// <summary>The chooser's big picture of an arena, in a gold frame.</summary>
    // The scene gives the picture the screen's shape: the arena is drawn whole into it.
    private static Rectangle PreviewArena(Rectangle r) => r;

    /// <summary>The chooser's picture of an arena, still: its shadow and the arena's still part.</summary>
    public static void ArenaPreviewStill(int arena, Rectangle r, float s, float alpha)
    {
        // Drawn before clipping starts, since the scissor would cut off whatever falls outside r.
        Paint.Shadow(r, 30 * s, s, alpha);
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        // The arena is drawn larger than r and trimmed by the scissor: a 400 by 200 frame at the
        // origin gets a 560 by 250 scene starting at (-80, -10).
        ArenaArt.Still(arena, PreviewArena(r), alpha);
        Raylib.EndScissorMode();
    }

    /// <summary>What moves in the chooser's picture, and the picture's frame over it.</summary>
    public static void ArenaPreviewMotion(int arena, Rectangle r, float s, float time, float alpha)
    {
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        // Must use the same PreviewArena rectangle as the still part, or the moving pieces drift
        // off the scenery.
        ArenaArt.Life(arena, PreviewArena(r), time, alpha);
        Raylib.EndScissorMode();
        Raylib.DrawRectangleRoundedLinesEx(r, 0.06f, 10, MathF.Max(2, 10 * s), A(Paint.Outline, alpha));
        Raylib.DrawRectangleRoundedLinesEx(r, 0.06f, 10, MathF.Max(1, 5 * s), A(Paint.GoldEdge, alpha));
    }

    /// <summary>The waiting bonus bag: a sack of coins that bobs and glints so the player sees it can be tapped.</summary>
    public static void BonusBag(Vector2 c, float size, float s, float alpha, float time, bool pressed, UiArt.Atlas? cards)
    {
        float u = size / 2;
        var at = c + new Vector2(0, MathF.Sin(time * 3) * 6 * s + (pressed ? 6 * s : 0));
        Raylib.DrawCircleGradient((int)at.X, (int)at.Y, u * 1.05f, A(new Color(255, 220, 90, 110), alpha), A(new Color(255, 220, 90, 0), alpha));
        Paint.Ellipse((int)c.X, (int)(c.Y + u * 0.88f), u * 0.72f, u * 0.13f, A(new Color(0, 0, 0, 80), alpha));
        // A sack of coins: a round belly, shoulders narrowing to a gathered neck tied with a red cord, the cloth
        // flaring above the tie with coins heaped in it.
        var belly = at + new Vector2(0, u * 0.32f);
        var neck = at + new Vector2(0, -u * 0.42f);
        float o = 3.5f * s;
        SackShape(belly, neck, u, o, A(Paint.Outline, alpha));
        SackShape(belly, neck, u, 0, A(new Color(206, 156, 88, 255), alpha));
        // Light from the upper left, a fold down the middle, a patch stitched on.
        Paint.Ellipse((int)(belly.X - u * 0.26f), (int)(belly.Y - u * 0.18f), u * 0.2f, u * 0.3f, A(new Color(234, 196, 130, 255), alpha));
        Paint.Ellipse((int)(belly.X + u * 0.34f), (int)(belly.Y + u * 0.1f), u * 0.16f, u * 0.32f, A(new Color(168, 118, 62, 255), alpha));
        UiArt.DrawCoin(belly + new Vector2(u * 0.04f, u * 0.06f), u * 0.27f, alpha, cards);
        // The flare above the tie, and the coins in it.
        var lip = neck + new Vector2(0, -u * 0.2f);
        Paint.Triangle(neck + new Vector2(-u * 0.14f, 0), lip + new Vector2(-u * 0.44f - o, -u * 0.06f - o), lip + new Vector2(-u * 0.05f, -o), A(Paint.Outline, alpha));
        Paint.Triangle(neck + new Vector2(u * 0.14f, 0), lip + new Vector2(u * 0.44f + o, -u * 0.06f - o), lip + new Vector2(u * 0.05f, -o), A(Paint.Outline, alpha));
        for (int i = 0; i < 4; i++)
            UiArt.DrawCoin(lip + new Vector2((i - 1.5f) * u * 0.2f, -u * 0.1f - (i is 1 or 2 ? u * 0.08f : 0)), u * 0.14f, alpha, cards);
        Paint.Triangle(neck + new Vector2(-u * 0.12f, 0), lip + new Vector2(-u * 0.42f, -u * 0.05f), lip + new Vector2(-u * 0.06f, u * 0.02f), A(new Color(226, 180, 112, 255), alpha));
        Paint.Triangle(neck + new Vector2(u * 0.12f, 0), lip + new Vector2(u * 0.42f, -u * 0.05f), lip + new Vector2(u * 0.06f, u * 0.02f), A(new Color(226, 180, 112, 255), alpha));
        // The cord round the neck, its knot and an end hanging down.
        var cord = new Rectangle(neck.X - u * 0.24f, neck.Y - u * 0.06f, u * 0.48f, u * 0.14f);
        Raylib.DrawRectangleRounded(new Rectangle(cord.X - o, cord.Y - o, cord.Width + 2 * o, cord.Height + 2 * o), 0.6f, 6, A(Paint.Outline, alpha));
        Raylib.DrawRectangleRounded(cord, 0.6f, 6, A(new Color(226, 62, 62, 255), alpha));
        Paint.Circle(neck + new Vector2(u * 0.2f, u * 0.02f), u * 0.08f + o, A(Paint.Outline, alpha));
        Paint.Circle(neck + new Vector2(u * 0.2f, u * 0.02f), u * 0.08f, A(new Color(200, 44, 50, 255), alpha));
        for (int i = 0; i < 3; i++)
        {
            float tw = MathF.Max(0, MathF.Sin(time * 4 + i * 2.1f));
            var p = at + new Vector2(MathF.Cos(i * 2.2f) * u * 0.85f, MathF.Sin(i * 2.2f) * u * 0.7f);
            Paint.Star(p, u * 0.12f * (0.4f + tw), new Color(255, 250, 210, 255), alpha * tw);
        }
    }

    /// <summary>The sack's cloth, grown by <paramref name="grow"/> on every side (its outline drawn first).</summary>
    private static void SackShape(Vector2 belly, Vector2 neck, float u, float grow, Color colour)
    {
        Paint.Ellipse((int)belly.X, (int)belly.Y, u * 0.74f + grow, u * 0.56f + grow, colour);
        var l0 = neck + new Vector2(-u * 0.16f - grow, -grow);
        var r0 = neck + new Vector2(u * 0.16f + grow, -grow);
        var l1 = belly + new Vector2(-u * 0.7f - grow, -u * 0.12f);
        var r1 = belly + new Vector2(u * 0.7f + grow, -u * 0.12f);
        Paint.Triangle(l0, r0, r1, colour);
        Paint.Triangle(l0, r1, l1, colour);
    }

    /// <summary>
    /// What the arena icon stands for, over its little picture of the arena: a badge in its corner with mountains
    /// under a sun, the sign of a change of scenery.
    /// </summary>
    public static void ArenaIconMark(Rectangle r, float s, float alpha)
    {
        float size = r.Height * 0.56f;
        var b = new Rectangle(r.X + r.Width - size * 0.92f, r.Y + r.Height - size * 0.92f, size, size);
        Raylib.DrawRectangleRounded(b, 0.35f, 8, A(new Color(36, 26, 74, 235), alpha));
        Raylib.DrawRectangleRoundedLinesEx(b, 0.35f, 8, MathF.Max(1, 2.5f * s), A(Paint.GoldEdge, alpha));
        float u = size / 10;
        Paint.Circle(new Vector2(b.X + u * 6.8f, b.Y + u * 3.2f), u * 1.3f, A(new Color(255, 210, 70, 255), alpha));
        Paint.Triangle(new Vector2(b.X + u * 1.5f, b.Y + u * 8f), new Vector2(b.X + u * 4.2f, b.Y + u * 3.8f), new Vector2(b.X + u * 6.6f, b.Y + u * 8f), A(new Color(240, 240, 255, 255), alpha));
        Paint.Triangle(new Vector2(b.X + u * 4.8f, b.Y + u * 8f), new Vector2(b.X + u * 6.6f, b.Y + u * 5.4f), new Vector2(b.X + u * 8.6f, b.Y + u * 8f), A(new Color(190, 196, 230, 255), alpha));
    }
}
