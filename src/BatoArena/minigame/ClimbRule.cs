using BatoArena.Scene;

namespace BatoArena.Minigame;

/// <summary>
/// A simple way to climb, for autoplay and tests: head for the gap of the next bar above the figure,
/// stepping round a cube that stands in the way.
/// </summary>
public static class ClimbRule
{
    /// <summary>+1 to tap the right half of the screen, -1 the left.</summary>
    public static int TapSide(GameScene scene)
    {
        var me = scene.climberBody.Position;
        float target = NextGapX(scene, me.Y);
        // A cube just above and close to the way up: pass it on the side away from it.
        foreach (var cube in scene.cubeNodes)
        {
            var part = cube.Position.X + GameScene.CubeOffset;
            float dy = cube.Position.Y - me.Y;
            if (dy > 0.2f && dy < 1.3f && MathF.Abs(part - me.X) < 0.75f)
            {
                target = part > me.X ? part - 1.1f : part + 1.1f;
                break;
            }
        }
        float limit = GameScene.CorridorHalfWidth - 0.5f;
        target = Math.Clamp(target, -limit, limit);
        return target > me.X ? 1 : -1;
    }

    private static float NextGapX(GameScene scene, float y)
    {
        float best = float.PositiveInfinity, x = 0;
        foreach (var (bar, offset) in new[] { (scene.bar1Node, GameScene.Bar1GapOffset), (scene.bar2Node, GameScene.Bar2GapOffset) })
        {
            float dy = bar.Position.Y - y;
            if (dy > -0.3f && dy < best)
            {
                best = dy;
                x = bar.Position.X + offset;
            }
        }
        return x;
    }
}
