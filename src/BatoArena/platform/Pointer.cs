using System.Numerics;

namespace BatoArena.Platform;

/// <summary>
/// The primary pointer as the game sees it in one frame: whether it was pressed in this frame and where,
/// on the canvas. A press that a control or a cover took is not seen here.
/// </summary>
public sealed class Pointer
{
    /// <summary>The pointer went down in this frame.</summary>
    public bool PressedThisFrame { get; internal set; }

    /// <summary>Where it went down, in canvas units (origin at the centre, y up).</summary>
    public Vector2 Position { get; internal set; }
}

/// <summary>The camera the world is seen through: its node's world position is the middle of the view.</summary>
public sealed class MainCamera
{
    private readonly GameHost host;

    internal MainCamera(GameHost host, SceneNode node)
    {
        this.host = host;
        Node = node;
    }

    public SceneNode Node { get; }

    /// <summary>
    /// Half the height of the world the camera shows across the window, in world units: the one value the
    /// picture is drawn from. It starts at what the 9:16 canvas was made for, 2 x 2.814208 units across.
    /// </summary>
    public float orthographicSize { get; set; } = 2.814208f / (GameHost.CanvasWidth / GameHost.CanvasHeight);

    /// <summary>The window's width over its height; the desktop keeps it up to date.</summary>
    public float aspect
    {
        get => aspectValue;
        set => aspectValue = value > 0 && float.IsFinite(value) ? value : aspectValue;
    }
    private float aspectValue = GameHost.CanvasWidth / GameHost.CanvasHeight;

    /// <summary>Half the width of the world the window shows.</summary>
    public float HalfWidth => orthographicSize * aspect;

    /// <summary>
    /// Canvas units per world unit. The canvas is fitted into the window: a wider window shows its full
    /// height, a taller one more height than the canvas has; the camera's height spans the window's.
    /// </summary>
    public float PixelsPerUnit
    {
        get
        {
            const float canvasAspect = GameHost.CanvasWidth / GameHost.CanvasHeight;
            float windowHeightInCanvas = aspect >= canvasAspect ? GameHost.CanvasHeight : GameHost.CanvasWidth / aspect;
            return windowHeightInCanvas / (2 * orthographicSize);
        }
    }

    /// <summary>The world point under a canvas point, on the camera's plane (z 0).</summary>
    public Vector3 ScreenToWorldPoint(Vector2 canvasPoint)
    {
        var c = Node.Position;
        float ppu = PixelsPerUnit;
        return new Vector3(c.X + canvasPoint.X / ppu, c.Y + canvasPoint.Y / ppu, 0);
    }

    /// <summary>The canvas point over a world point.</summary>
    public Vector2 WorldToScreenPoint(Vector3 worldPoint)
    {
        var c = Node.Position;
        float ppu = PixelsPerUnit;
        return new Vector2((worldPoint.X - c.X) * ppu, (worldPoint.Y - c.Y) * ppu);
    }
}
