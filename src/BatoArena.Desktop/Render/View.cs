using System.Numerics;
using BatoArena.Platform;

namespace BatoArena.Desktop.Render;

/// <summary>The 1080 x 1920 canvas scaled and letterboxed into the window, and the world camera over it.</summary>
public struct View
{
    public float Scale;     // screen pixels per canvas unit
    public float OffsetX, OffsetY;
    public float PixelsPerWorldUnit; // canvas units per world unit
    public int WindowWidth, WindowHeight;
    /// <summary>The world point at the middle of the view (the camera's place).</summary>
    public float CameraX, CameraY;

    /// <summary>The view of a window on the game's camera: the aspect follows the window, the world's scale follows the camera.</summary>
    public static View For(int windowWidth, int windowHeight, MainCamera camera)
    {
        camera.aspect = windowWidth / (float)Math.Max(1, windowHeight);
        return Fit(windowWidth, windowHeight, camera.PixelsPerUnit);
    }

    private static View Fit(int windowWidth, int windowHeight, float canvasUnitsPerWorldUnit)
    {
        float s = MathF.Min(windowWidth / GameHost.CanvasWidth, windowHeight / GameHost.CanvasHeight);
        return new View
        {
            Scale = s,
            // On whole pixels: a canvas edge half way through a pixel leaves that column half covered by the
            // canvas and half by the side fill's mirror, and the two half-covered edges show the bars between them.
            OffsetX = MathF.Floor((windowWidth - GameHost.CanvasWidth * s) / 2),
            OffsetY = MathF.Floor((windowHeight - GameHost.CanvasHeight * s) / 2),
            PixelsPerWorldUnit = canvasUnitsPerWorldUnit,
            WindowWidth = windowWidth,
            WindowHeight = windowHeight,
        };
    }

    /// <summary>Canvas point (origin at the centre, y up) to window pixels (origin top left, y down).</summary>
    public readonly Vector2 CanvasToScreen(float x, float y) =>
        new(OffsetX + (x + GameHost.CanvasWidth / 2) * Scale, OffsetY + (GameHost.CanvasHeight / 2 - y) * Scale);

    public readonly Vector2 ScreenToCanvas(Vector2 p) =>
        new((p.X - OffsetX) / Scale - GameHost.CanvasWidth / 2, GameHost.CanvasHeight / 2 - (p.Y - OffsetY) / Scale);

    public readonly Vector2 WorldToScreen(float x, float y) => CanvasToScreen((x - CameraX) * PixelsPerWorldUnit, (y - CameraY) * PixelsPerWorldUnit);

    /// <summary>The canvas on the screen.</summary>
    public readonly Raylib_cs.Rectangle CanvasRect => new(OffsetX, OffsetY, GameHost.CanvasWidth * Scale, GameHost.CanvasHeight * Scale);

    /// <summary>The same view over a target <paramref name="factor"/> times as large each way.</summary>
    public readonly View ScaledBy(int factor)
    {
        var v = this;
        v.Scale *= factor;
        v.OffsetX *= factor;
        v.OffsetY *= factor;
        v.WindowWidth *= factor;
        v.WindowHeight *= factor;
        return v;
    }
}
