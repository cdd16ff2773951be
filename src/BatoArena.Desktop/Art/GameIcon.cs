using System.Numerics;
using BatoArena.Desktop.Render;
using Raylib_cs;

namespace BatoArena.Desktop.Art;

/// <summary>The game's icon: a rock card leaning on a gold coin, on the indigo of the panels with their gold edge.</summary>
public static class GameIcon
{
    public const string FileName = "bato-arena.png";

    /// <summary>Where the icon ships beside the game.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "Assets", "Icon", FileName);

    /// <summary>Draws the icon into a square of <paramref name="size"/> pixels at the top left of the current target, its card and coin from <paramref name="cards"/> when given.</summary>
    public static void Draw(int size, UiArt.Atlas? cards = null)
    {
        float s = size / 256f;
        var tile = new Rectangle(8 * s, 8 * s, 240 * s, 240 * s);
        Raylib.DrawRectangleRounded(tile, 0.3f, 12, Paint.PanelTop);
        Raylib.DrawRectangleGradientV((int)tile.X, (int)(tile.Y + 36 * s), (int)tile.Width, (int)(130 * s), Paint.PanelTop, Paint.PanelBottom);
        var foot = new Rectangle(tile.X, tile.Y + 166 * s, tile.Width, tile.Height - 166 * s);
        Raylib.DrawRectangleRounded(foot, 0.5f, 12, Paint.PanelBottom);
        Raylib.DrawRectangleRoundedLinesEx(tile, 0.3f, 12, 8 * s, Paint.GoldEdge);
        UiArt.DrawCard(CardFace.Rock, new Rectangle(62 * s, 40 * s, 110 * s, 158 * s), -10, 1, 1, 0.6f, cards);
        UiArt.DrawCoin(new Vector2(176 * s, 178 * s), 48 * s, 1, cards);
    }

    /// <summary>The icon as a picture, drawn afresh (the gallery saves it; the window uses the shipped copy).</summary>
    public static Image Render(int size, UiArt.Atlas? cards = null)
    {
        var target = Raylib.LoadRenderTexture(size, size);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Draw(size, cards);
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        Raylib.UnloadRenderTexture(target);
        return image;
    }

    /// <summary>Gives the window its icon, when the icon ships beside the game.</summary>
    public static void SetWindowIcon()
    {
        if (!File.Exists(ShippedPath)) return;
        var image = Raylib.LoadImage(ShippedPath);
        if (image.Width > 0) Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
