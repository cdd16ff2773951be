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

    // The world's change count after the last look, when the climber was in the camera's world: while it stands,
    // neither the climber nor the camera has moved (the climber leaving or joining the world changes the count too).
    private long lookedAt = -1;

    public void FrameUpdate(float dt)
    {
        var world = Node.Tree;
        if (world != null && world.Count == lookedAt) return;
        float y = Player.Position.Y;
        if (y > Node.Position.Y) Node.Position = new Vector3(0, y, -10);
        lookedAt = world != null && ReferenceEquals(Player.Tree, world) ? world.Count : -1;
    }
}
