using Raylib_cs;

namespace BatoArena.Desktop.Render;

/// <summary>
/// Pictures drawn into: a colour texture on a framebuffer of its own, without the depth buffer Raylib's
/// render textures carry. The game draws flat, in order, and never tests depth, so a depth buffer would only
/// take as much memory again as the picture (8 MB for the supersampled window).
/// </summary>
public static unsafe class RenderTargets
{
    /// <summary>A see-through picture of this size to draw into; unload it with <see cref="Raylib.UnloadRenderTexture"/>.</summary>
    public static RenderTexture2D Load(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return Raylib.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        // A driver that will not draw without depth gets Raylib's own kind.
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(width, height);
    }
}
