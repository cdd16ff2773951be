using System.Numerics;
using BatoArena.Desktop.Render;
using Raylib_cs;

namespace BatoArena.Desktop.Art;

/// <summary>The online pieces: the player's name plate, the name field with its caret, the board's rows and the connection notice.</summary>
public static class OnlineArt
{
    private static Color A(Color c, float alpha) => Paint.A(c, alpha);

    private static float Round(Rectangle r, float radius) => Math.Clamp(radius * 2 / MathF.Max(1, MathF.Min(r.Width, r.Height)), 0, 1);

    /// <summary>The name in the top bar: a dark pill like the wallet's, with a small pencil saying it can be changed.</summary>
    public static void NamePlate(Rectangle r, float s, float alpha, bool hovered, bool pressed)
    {
        if (pressed) r.Y += 4 * s;
        float radius = r.Height / 2;
        Raylib.DrawRectangleRounded(new Rectangle(r.X + 3 * s, r.Y + 6 * s, r.Width, r.Height), 1, 12, A(new Color(0, 0, 0, 80), alpha));
        Raylib.DrawRectangleRounded(r, Round(r, radius), 12, A(new Color(26, 18, 52, 225), alpha));
        Raylib.DrawRectangleRoundedLinesEx(r, Round(r, radius), 12, MathF.Max(1, 3 * s),
            A(hovered ? Paint.GoldEdge : new Color(120, 100, 190, 255), alpha));
        Pencil(new Vector2(r.X + r.Width - radius, r.Y + r.Height / 2), r.Height * 0.46f, alpha);
    }

    private static void Pencil(Vector2 c, float size, float alpha)
    {
        // A pencil leaning to the right: body, band and tip, drawn along one axis.
        var axis = Vector2.Normalize(new Vector2(1, 1));
        var side = new Vector2(-axis.Y, axis.X);
        float half = size / 2, w = size * 0.2f;
        var back = c - axis * half;
        var tipStart = c + axis * (half * 0.45f);
        var tip = c + axis * half;
        var ink = A(Paint.Outline, alpha);
        Raylib.DrawLineEx(back, tipStart, w * 1.5f, ink);
        Raylib.DrawLineEx(back + axis * (w * 0.2f), tipStart, w, A(new Color(255, 196, 60, 255), alpha));
        Raylib.DrawLineEx(back, back + axis * (w * 0.8f), w, A(new Color(235, 110, 140, 255), alpha));
        Paint.Triangle(tip, tipStart + side * (w * 0.6f), tipStart - side * (w * 0.6f), A(new Color(240, 220, 190, 255), alpha));
        Paint.Circle(tip - axis * (w * 0.25f), w * 0.25f, ink);
    }

    /// <summary>A light field with a dark rim; the rim turns gold while the field takes the typing.</summary>
    public static void TextField(Rectangle r, float s, float alpha, bool focused)
    {
        float radius = 22 * s;
        Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y + 6 * s, r.Width, r.Height), Round(r, radius), 10, A(new Color(10, 6, 22, 160), alpha));
        Raylib.DrawRectangleRounded(r, Round(r, radius), 10, A(new Color(246, 242, 255, 255), alpha));
        // A faint inner shadow along the top edge makes it read as a place to type into.
        var inner = new Rectangle(r.X + 6 * s, r.Y + 6 * s, r.Width - 12 * s, r.Height * 0.28f);
        Raylib.DrawRectangleRounded(inner, Round(inner, radius), 10, A(new Color(210, 200, 235, 255), alpha));
        Raylib.DrawRectangleRounded(new Rectangle(inner.X, inner.Y + inner.Height * 0.45f, inner.Width, inner.Height), Round(inner, radius), 10, A(new Color(246, 242, 255, 255), alpha));
        Raylib.DrawRectangleRoundedLinesEx(r, Round(r, radius), 10, MathF.Max(1, (focused ? 6 : 4) * s), A(focused ? Paint.GoldEdge : Paint.Outline, alpha));
    }

    /// <summary>The text caret: a thin bar as tall as the text.</summary>
    public static void Caret(Vector2 at, float textPixels, float s, float alpha)
    {
        float h = textPixels * 0.9f;
        Raylib.DrawRectangleRec(new Rectangle(at.X, at.Y - h / 2, MathF.Max(3, 5 * s), h), A(new Color(90, 60, 200, 255), alpha));
    }

    /// <summary>A row of the top list, every other one a shade lighter so the eye follows a line across.</summary>
    /// <param name="own">The player's own entry, whose texts the game colours pure red: it lies on a pale plate,
    /// where red reads at a glance (on the board's indigo it hardly does).</param>
    public static void BoardRow(Rectangle r, float s, float alpha, int index, bool own = false)
    {
        if (own)
        {
            Raylib.DrawRectangleRounded(r, 0.4f, 8, A(new Color(255, 240, 206, 255), alpha));
            Raylib.DrawRectangleRoundedLinesEx(r, 0.4f, 8, MathF.Max(1, 3 * s), A(Paint.GoldEdge, alpha));
        }
        else
        {
            var fill = index % 2 == 0 ? new Color(255, 255, 255, 22) : new Color(0, 0, 0, 40);
            Raylib.DrawRectangleRounded(r, 0.4f, 8, A(fill, alpha));
        }
        if (index < 3) Medal(new Vector2(r.X + 34 * s, r.Y + r.Height / 2), r.Height * 0.36f, index, alpha);
    }

    private static readonly Color[] MedalColours = { new(255, 200, 50, 255), new(205, 210, 225, 255), new(215, 140, 80, 255) };

    private static void Medal(Vector2 c, float radius, int place, float alpha)
    {
        Paint.Circle(c, radius + 2, A(Paint.Outline, alpha));
        Paint.Circle(c, radius, A(MedalColours[place], alpha));
        Paint.Circle(c - new Vector2(radius * 0.3f, radius * 0.3f), radius * 0.3f, A(new Color(255, 255, 255, 120), alpha));
    }

    /// <summary>The player's own place: a plate with a gold rim.</summary>
    public static void OwnRow(Rectangle r, float s, float alpha)
    {
        Raylib.DrawRectangleRounded(r, 0.5f, 8, A(new Color(90, 50, 160, 255), alpha));
        Raylib.DrawRectangleRoundedLinesEx(r, 0.5f, 8, MathF.Max(1, 3 * s), A(Paint.GoldEdge, alpha));
    }

    /// <summary>The connection notice: a dark plate with a red rim and a crossed-out signal above the words.</summary>
    public static void Notice(Rectangle r, float s, float alpha)
    {
        float radius = 30 * s;
        Paint.Shadow(r, radius, s, alpha);
        Raylib.DrawRectangleRounded(r, Round(r, radius), 10, A(new Color(34, 18, 48, 255), alpha));
        Raylib.DrawRectangleRoundedLinesEx(r, Round(r, radius), 10, MathF.Max(1, 5 * s), A(new Color(230, 70, 80, 255), alpha));
        float u = 16 * s;
        var c = new Vector2(r.X + r.Width / 2, r.Y + 44 * s);
        var arc = A(new Color(200, 190, 230, 255), alpha);
        for (int i = 1; i <= 3; i++) Raylib.DrawRing(c + new Vector2(0, u), u * 0.55f * i, u * 0.55f * i + 4 * s, 225, 315, 16, arc);
        Paint.Circle(c + new Vector2(0, u), 4 * s, arc);
        Raylib.DrawLineEx(c + new Vector2(-u * 1.2f, -u * 0.9f), c + new Vector2(u * 1.2f, u * 1.5f), 5 * s, A(new Color(230, 70, 80, 255), alpha));
    }
}
