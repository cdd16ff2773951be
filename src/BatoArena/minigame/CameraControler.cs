using System.Numerics;
using BatoArena.Platform;

namespace BatoArena.Minigame;

/// <summary>The main camera's follow rule: it rises with the climber and never goes down or sideways.</summary>
public sealed class CameraControler : Component, IFrameUpdate
{
    /// <summary>The element the camera follows, assigned by the scene.</summary>
    internal SceneNode Player = null!;

    public SceneNode Followed => Player;

    // It moves only when the climber does, and the climber moves only in the physics' frames.
    bool IFrameUpdate.NeedsFrames => false;

    public void FrameUpdate(float dt)
    {
        float y = Player.Position.Y;
        if (y > Node.Position.Y) Node.Position = new Vector3(0, y, -10);
    }
}
