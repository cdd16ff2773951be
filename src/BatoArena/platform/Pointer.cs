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

    /// <summary>Canvas units per world unit: the canvas width over the camera's visible width.</summary>
    public float PixelsPerUnit => GameHost.CanvasWidth / (2 * host.CameraHalfWidth);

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
