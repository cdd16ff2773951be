using Raylib_cs;

namespace BatoArena.Desktop.Render;

/// <summary>
/// Textures with their smaller levels made on the processor. The graphics driver's own mipmap generation
/// is very slow on software rendering (some 50 ms for the font's atlas, at start-up); halving an image on the
/// processor and uploading every level at once takes a few milliseconds.
/// </summary>
public static class TextureMips
{
    /// <summary>A new texture with the pixels of <paramref name="texture"/> and all its smaller levels, filtered trilinearly; the old one is unloaded.</summary>
    public static Texture2D Rebuild(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        Raylib.ImageMipmaps(ref image);
        var withLevels = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (withLevels.Id == 0) return texture;
        Rlgl.UnloadTexture(texture.Id);
        Raylib.SetTextureFilter(withLevels, TextureFilter.Trilinear);
        return withLevels;
    }
}
