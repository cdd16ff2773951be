using System.Numerics;
using Raylib_cs;

namespace BatoArena.Desktop.Render;

/// <summary>The full-screen backdrops of the menu and the versus screen (the arenas are ArenaArt's).</summary>
public static class Backdrops
{
    internal static Color C(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, (byte)255);

    internal static void Sky(Rectangle r, uint top, uint bottom, float alpha) =>
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height), Paint.A(C(top), alpha), Paint.A(C(bottom), alpha));

    internal static void Band(Rectangle r, float fromY, float toY, uint top, uint bottom, float alpha) =>
        Raylib.DrawRectangleGradientV((int)r.X, (int)(r.Y + r.Height * fromY), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height * (toY - fromY)), Paint.A(C(top), alpha), Paint.A(C(bottom), alpha));

    internal static Vector2 P(Rectangle r, float fx, float fy) => new(r.X + r.Width * fx, r.Y + r.Height * fy);

    // Cheap repeatable scatter for stars, snow and embers.
    internal static float Hash(int i) { uint x = (uint)i * 2654435761u; x ^= x >> 13; x *= 0x5bd1e995; x ^= x >> 15; return (x & 0xffff) / 65535f; }

    // Where the menu's floor begins: its light rays and stars stop there.
    public const float MenuFloor = 0.62f;

    public static void MenuStill(Rectangle r, float alpha)
    {
        // A veil over the chosen arena, which shows through it faintly.
        Sky(r, 0x2b1f66, 0x120c2e, alpha * 0.84f);
        var c = P(r, 0.5f, 0.36f);
        Raylib.DrawCircleGradient((int)c.X, (int)c.Y, r.Width * 0.42f, Paint.A(new Color(150, 120, 255, 90), alpha), Paint.A(new Color(150, 120, 255, 0), alpha));
        // The floor the fighter stands on.
        Band(r, MenuFloor, 1f, 0x241a4a, 0x0c0820, alpha);
        Paint.Ellipse((int)(r.X + r.Width / 2), (int)(r.Y + r.Height * MenuFloor), r.Width * 0.7f, r.Height * 0.03f, Paint.A(new Color(90, 70, 180, 120), alpha));
    }

    public static void MenuLife(Rectangle r, float time, float alpha)
    {
        // Slow light rays from behind the fighter, and twinkling stars, over the sky and not the floor.
        var c = P(r, 0.5f, 0.36f);
        float floor = r.Y + r.Height * MenuFloor;
        var ray = Paint.A(new Color(120, 90, 220, 38), alpha);
        for (int i = 0; i < 12; i++)
        {
            float a0 = (i * 30 + time * 4) * MathF.PI / 180, a1 = a0 + 12 * MathF.PI / 180;
            float len = r.Height;
            TriangleAbove(c, c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * len, c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * len, floor, ray);
        }
        for (int i = 0; i < 40; i++)
        {
            float x = Hash(i) * r.Width, y = Hash(i + 100) * r.Height * 0.7f;
            float tw = 0.5f + 0.5f * MathF.Sin(time * 2 + i);
            float radius = 1.5f + tw * 1.5f * r.Width / 540;
            if (r.Y + y + radius > floor) continue;
            Paint.Circle(new Vector2(r.X + x, r.Y + y), radius, Paint.A(new Color((byte)255, (byte)255, (byte)255, (byte)(80 + tw * 120)), alpha));
        }
    }

    /// <summary>The part of a triangle above a line across the window.</summary>
    internal static void TriangleAbove(Vector2 a, Vector2 b, Vector2 c, float maxY, Color colour)
    {
        Span<Vector2> triangle = stackalloc Vector2[3] { a, b, c };
        Paint.ConvexIn(triangle, new Rectangle(-1e5f, -1e5f, 2e5f, maxY + 1e5f), colour);
    }

    public static void VersusStill(Rectangle r, float alpha)
    {
        Sky(r, 0x1e3a8a, 0x0b1740, alpha);
        // The opponent's half in red, cut on a slant.
        Vector2 a = P(r, 0.62f, 0), b = P(r, 1, 0), c2 = P(r, 1, 1), d = P(r, 0.38f, 1);
        Paint.Triangle(a, b, c2, Paint.A(C(0x9b1c31), alpha));
        Paint.Triangle(a, c2, d, Paint.A(C(0x9b1c31), alpha));
        Raylib.DrawLineEx(a, d, 10 * r.Width / 540, Paint.A(Paint.GoldEdge, alpha));
    }

    public static void VersusLife(Rectangle r, float time, float alpha)
    {
        // Streaks of speed falling over both halves.
        for (int i = 0; i < 24; i++)
        {
            float y = ((Hash(i) + time * (0.2f + Hash(i + 7) * 0.3f)) % 1f) * r.Height;
            float x = Hash(i + 50) * r.Width;
            Raylib.DrawLineEx(new Vector2(r.X + x, r.Y + y), new Vector2(r.X + x, r.Y + y + r.Height * 0.06f), 2, Paint.A(new Color(255, 255, 255, 50), alpha));
        }
    }
}
