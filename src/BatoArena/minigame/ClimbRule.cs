using BatoArena.Platform;
using BatoArena.Scene;

namespace BatoArena.Minigame;

/// <summary>
/// A simple way to climb, for autoplay and tests: try the next three taps, each to either side and after a
/// short, middling or long wait, and take the first tap of the plan that stays clear of the walls, bars and
/// cubes and ends highest and nearest the gap of the bar above it.
/// </summary>
public static class ClimbRule
{
    // The figure's half size with a little room to spare.
    private const float HalfWidth = 0.21f, HalfHeight = 0.31f;
    private static readonly float[] Waits = { 0.22f, 0.32f, 0.42f };
    private const int Depth = 3;

    /// <summary>+1 to tap the right half of the screen, -1 the left.</summary>
    public static int TapSide(GameScene scene) => Plan(scene).Side;

    /// <summary>The side of the tap to make now, and how long to wait before the next one.</summary>
    public static (int Side, float Wait) Plan(GameScene scene)
    {
        var me = scene.climberBody.Position;
        var world = new Obstacles(scene);
        float best = float.PositiveInfinity;
        (int, float) choice = (me.X <= 0 ? 1 : -1, Waits[1]);
        foreach (int side in new[] { 1, -1 })
            foreach (float wait in Waits)
            {
                float cost = Leg(world, me.X, me.Y, side, wait, Depth - 1);
                if (cost < best) { best = cost; choice = (side, wait); }
            }
        return choice;
    }

    private static float Leg(in Obstacles world, float x0, float y0, int side, float seconds, int depth)
    {
        float g = GameScene.ClimbGravity;
        float x = x0, y = y0;
        const int samples = 8;
        for (int i = 1; i <= samples; i++)
        {
            float t = seconds * i / samples;
            x = x0 + side * Bird.JumpX * t;
            y = y0 + Bird.JumpY * t - g * t * t / 2;
            // A plan that hits something is worse the sooner it does.
            if (world.Hits(x, y)) return 1000 * (depth + 1) + 100 * (samples - i);
        }
        if (depth == 0) return MathF.Abs(x - world.GapAbove(y)) - 0.3f * y;
        float best = float.PositiveInfinity;
        foreach (int next in new[] { 1, -1 })
            foreach (float wait in Waits)
                best = MathF.Min(best, Leg(world, x, y, next, wait, depth - 1));
        return best;
    }

    /// <summary>Where the obstacles are now, read once for a plan.</summary>
    private readonly struct Obstacles
    {
        private readonly float[] cubeX, cubeY, gapX, barY;

        public Obstacles(GameScene scene)
        {
            cubeX = new float[scene.cubeNodes.Length];
            cubeY = new float[scene.cubeNodes.Length];
            for (int i = 0; i < cubeX.Length; i++)
            {
                var p = scene.cubeNodes[i].Position;
                (cubeX[i], cubeY[i]) = (p.X + GameScene.CubeOffset, p.Y);
            }
            SceneNode b1 = scene.bar1Node, b2 = scene.bar2Node;
            gapX = new[] { b1.Position.X + GameScene.Bar1GapOffset, b2.Position.X + GameScene.Bar2GapOffset };
            barY = new[] { b1.Position.Y, b2.Position.Y };
        }

        public bool Hits(float x, float y)
        {
            if (MathF.Abs(x) > GameScene.CorridorHalfWidth - HalfWidth) return true;
            for (int i = 0; i < cubeX.Length; i++)
                if (MathF.Abs(x - cubeX[i]) < GameScene.CubeSize / 2 + HalfWidth && MathF.Abs(y - cubeY[i]) < GameScene.CubeSize / 2 + HalfHeight) return true;
            for (int i = 0; i < barY.Length; i++)
                if (MathF.Abs(y - barY[i]) < GameScene.BarThickness / 2 + HalfHeight && MathF.Abs(x - gapX[i]) > GameScene.BarGap / 2 - HalfWidth) return true;
            return false;
        }

        /// <summary>The middle of the gap of the nearest bar above a height.</summary>
        public float GapAbove(float y)
        {
            float best = float.PositiveInfinity, x = 0;
            for (int i = 0; i < barY.Length; i++)
            {
                float dy = barY[i] - y;
                if (dy > -0.3f && dy < best) { best = dy; x = gapX[i]; }
            }
            return x;
        }
    }
}
