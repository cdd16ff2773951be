using System.Numerics;
using Raylib_cs;

namespace BatoArena.Desktop.Render;

public static partial class ArtKinds
{
    /// <summary>The climb's rows: plain first looks for its sky, walls, bars, cubes and interface.</summary>
    private static ArtKind[] ClimbRows() => new ArtKind[]
    {
        new("climb-sky", d => Raylib.DrawRectangleGradientV((int)d.Box.X, (int)d.Box.Y, (int)MathF.Ceiling(d.W), (int)MathF.Ceiling(d.H), Paint.A(new Color(120, 190, 255, 255), d.Alpha), Paint.A(new Color(40, 60, 140, 255), d.Alpha))),
        new("climb-landing", d => Block(d, new Color(110, 84, 60, 255))),
        new("climb-wall", d => Block(d, new Color(96, 92, 110, 255))),
        new("climb-bar", d => Block(d, d.Node.ArtIndex == 0 ? new Color(220, 120, 40, 255) : new Color(60, 160, 220, 255))),
        new("climb-cube", d => Block(d, new Color(230, 70, 90, 255))),
        new("climb-checkpoint", d => Raylib.DrawRectangleRec(d.Box, Paint.A(new Color(255, 255, 255, 40), d.Alpha))),
        new("climb-hud", d => Raylib.DrawRectangleRec(d.Box, Paint.A(new Color(10, 6, 22, 150), d.Alpha))),
        new("tap-hint", d => Paint.Toast(d.Box, d.S, d.Alpha)) { Reach = 1.2f },
        new("hand", d => Paint.Star(d.Centre, MathF.Min(d.W, d.H) * 0.45f, new Color(255, 255, 255, 255), d.Alpha)) { Reach = 1.1f },
        new("confetti", Confetti) { Moves = true },
    };

    private static void Block(ArtDraw d, Color colour)
    {
        Raylib.DrawRectangleRounded(d.Box, 0.2f, 6, Paint.A(Paint.Outline, d.Alpha));
        var inner = new Rectangle(d.Box.X + 3 * d.S, d.Box.Y + 3 * d.S, MathF.Max(0, d.W - 6 * d.S), MathF.Max(0, d.H - 6 * d.S));
        Raylib.DrawRectangleRounded(inner, 0.2f, 6, Paint.A(colour, d.Alpha));
    }

    private static void Confetti(ArtDraw d)
    {
        for (int i = 0; i < 60; i++)
        {
            float x = (i * 0.6180339f) % 1f, speed = 0.15f + (i * 0.37f) % 0.25f;
            float y = (x * 3.7f + d.Time * speed) % 1f;
            var p = new Vector2(d.Box.X + x * d.W + MathF.Sin(d.Time * 3 + i) * 12 * d.S, d.Box.Y + y * d.H);
            var c = (i % 4) switch { 0 => new Color(255, 200, 40, 255), 1 => new Color(80, 200, 255, 255), 2 => new Color(255, 80, 120, 255), _ => new Color(120, 230, 90, 255) };
            Raylib.DrawRectangleV(p, new Vector2(10 * d.S, 16 * d.S), Paint.A(c, d.Alpha));
        }
    }
}
