using System.Numerics;
using System.Text;
using BatoArena.Desktop.Render;
using Raylib_cs;

namespace BatoArena.Desktop.Tools;

/// <summary>
/// What an animated screen of this game must draw at the least, as a yardstick for its frames: a backdrop
/// texture over the whole window, 16 translucent triangles turning over its top two thirds, 10 sprites of
/// 128 × 128 (at the 540 × 960 window, growing with it) moving about, and 30 short strings in the game's font.
/// The bench times it beside every screen, so a screen's frame reads as a multiple of it.
/// </summary>
public sealed unsafe class ReferenceScene : IDisposable
{
    private readonly Texture2D backdrop, sprite;
    private readonly Font font;
    private readonly byte[][] strings;
    private readonly int width, height;
    private readonly float scale;
    private float time;

    public ReferenceScene(int width, int height, TextPainter text)
    {
        this.width = width;
        this.height = height;
        scale = width / 540f;
        var back = Raylib.GenImageGradientLinear(width, height, 0, new Color(36, 26, 74, 255), new Color(53, 42, 107, 255));
        backdrop = Raylib.LoadTextureFromImage(back);
        Raylib.UnloadImage(back);
        var ball = Raylib.GenImageGradientRadial(128, 128, 0.6f, new Color(255, 200, 80, 255), new Color(0, 0, 0, 0));
        sprite = Raylib.LoadTextureFromImage(ball);
        Raylib.UnloadImage(ball);
        Raylib.SetTextureFilter(sprite, TextureFilter.Bilinear);
        font = text.Font;
        strings = new byte[30][];
        for (int i = 0; i < strings.Length; i++) strings[i] = Encoding.UTF8.GetBytes($"LEVEL {i + 1}: 120/340\0");
    }

    /// <summary>One frame of the scene, a sixtieth of a second on from the last.</summary>
    public void Frame()
    {
        time += 1f / 60;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(10, 6, 22, 255));
        Raylib.DrawTexture(backdrop, 0, 0, Color.White);
        float top = height * 2f / 3;
        for (int i = 0; i < 16; i++)
        {
            var c = new Vector2(width * ((i % 4) + 0.5f) / 4, top * ((i / 4) + 0.5f) / 4);
            float r = top / 7, a = time * (0.6f + i * 0.05f) + i;
            var p0 = c + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
            var p1 = c + r * new Vector2(MathF.Cos(a + 2.094f), MathF.Sin(a + 2.094f));
            var p2 = c + r * new Vector2(MathF.Cos(a + 4.189f), MathF.Sin(a + 4.189f));
            // The window's y runs down: the points go round counter-clockwise on the screen.
            Raylib.DrawTriangle(p0, p2, p1, new Color((byte)(120 + i * 8), (byte)90, (byte)(220 - i * 6), (byte)110));
        }
        float size = 128 * scale;
        for (int i = 0; i < 10; i++)
        {
            float a = time * (0.5f + i * 0.07f) + i * 0.63f;
            var at = new Vector2((width - size) * (0.5f + 0.45f * MathF.Sin(a)), (height - size) * (0.5f + 0.45f * MathF.Cos(a * 0.8f + i)));
            Raylib.DrawTexturePro(sprite, new Rectangle(0, 0, 128, 128), new Rectangle(at.X, at.Y, size, size), Vector2.Zero, 0, Color.White);
        }
        float px = 28 * scale;
        for (int i = 0; i < strings.Length; i++)
            fixed (byte* s = strings[i])
                Raylib.DrawTextEx(font, (sbyte*)s, new Vector2(width * (0.05f + 0.5f * (i % 2)), height * (0.04f + 0.031f * i)), px, px * 0.02f, Color.White);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(backdrop);
        Raylib.UnloadTexture(sprite);
    }
}
