using BatoArena.Minigame;
using BatoArena.Platform;

namespace BatoArena.Scene;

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
        for (int side = 1; side >= -1; side -= 2)
            for (int w = 0; w < Waits.Length; w++)
            {
                float cost = Leg(world, me.X, me.Y, side, Waits[w], Depth - 1);
                if (cost < best) { best = cost; choice = (side, Waits[w]); }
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
        for (int next = 1; next >= -1; next -= 2)
            for (int w = 0; w < Waits.Length; w++)
                best = MathF.Min(best, Leg(world, x, y, next, Waits[w], depth - 1));
        return best;
    }

    /// <summary>Where the obstacles are now, read once for a plan (four cubes and two bars, no heap).</summary>
    private readonly struct Obstacles
    {
        private readonly float c1x, c1y, c2x, c2y, c3x, c3y, c4x, c4y, g1x, b1y, g2x, b2y;

        public Obstacles(GameScene scene)
        {
            (c1x, c1y) = Cube(scene.cubeNodes[0]);
            (c2x, c2y) = Cube(scene.cubeNodes[1]);
            (c3x, c3y) = Cube(scene.cubeNodes[2]);
            (c4x, c4y) = Cube(scene.cubeNodes[3]);
            SceneNode b1 = scene.bar1Node, b2 = scene.bar2Node;
            (g1x, b1y) = (b1.Position.X + GameScene.Bar1GapOffset, b1.Position.Y);
            (g2x, b2y) = (b2.Position.X + GameScene.Bar2GapOffset, b2.Position.Y);
        }

        private static (float, float) Cube(SceneNode cube)
        {
            var p = cube.Position;
            return (p.X + GameScene.CubeOffset, p.Y);
        }

        private static bool HitsCube(float x, float y, float cx, float cy) =>
            MathF.Abs(x - cx) < GameScene.CubeSize / 2 + HalfWidth && MathF.Abs(y - cy) < GameScene.CubeSize / 2 + HalfHeight;

        private static bool HitsBar(float x, float y, float gapX, float barY) =>
            MathF.Abs(y - barY) < GameScene.BarThickness / 2 + HalfHeight && MathF.Abs(x - gapX) > GameScene.BarGap / 2 - HalfWidth;

        public bool Hits(float x, float y) =>
            MathF.Abs(x) > GameScene.CorridorHalfWidth - HalfWidth
            || HitsCube(x, y, c1x, c1y) || HitsCube(x, y, c2x, c2y) || HitsCube(x, y, c3x, c3y) || HitsCube(x, y, c4x, c4y)
            || HitsBar(x, y, g1x, b1y) || HitsBar(x, y, g2x, b2y);

        /// <summary>The middle of the gap of the nearest bar above a height.</summary>
        public float GapAbove(float y)
        {
            float d1 = b1y - y, d2 = b2y - y;
            bool above1 = d1 > -0.3f, above2 = d2 > -0.3f;
            if (above1 && (!above2 || d1 <= d2)) return g1x;
            return above2 ? g2x : 0;
        }
    }
}
