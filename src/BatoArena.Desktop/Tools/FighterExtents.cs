using System.Numerics;
using BatoArena.Desktop.Art;
using Raylib_cs;

namespace BatoArena.Desktop.Tools;

/// <summary>
/// How far each fighter's drawing reaches from its feet, in figure units (x forward, y up), in each pose over
/// every moment of it, and lying knocked out: measured once by drawing the figures (without their shadows), so
/// that the layout check knows what a figure covers wherever the scene puts it.
/// </summary>
public sealed class FighterExtents
{
    /// <summary>The box a figure covers, in figure units from its feet: Left and Bottom negative or zero.</summary>
    public readonly record struct Box(float Left, float Right, float Bottom, float Top);

    private readonly Box[,] standing;
    private readonly Box[] lying;

    private FighterExtents(Box[,] standing, Box[] lying)
    {
        this.standing = standing;
        this.lying = lying;
    }

    public Box Standing(int index, FighterPose pose) => standing[Math.Clamp(index, 0, lying.Length - 1), (int)pose];
    public Box Lying(int index) => lying[Math.Clamp(index, 0, lying.Length - 1)];
    public int Count => lying.Length;

    // Cells of a sheet: one column a moment of the pose, one row a pose; the feet stand low in each cell.
    private const int Cell = 240, Moments = 11;
    private const float Unit = 48;
    private static readonly FighterPose[] Poses = { FighterPose.Idle, FighterPose.Rock, FighterPose.Paper, FighterPose.Scissor, FighterPose.Hit };

    /// <summary>Draws every fighter in every pose into a sheet and reads back where the drawing reached (needs a window).</summary>
    public static FighterExtents Measure()
    {
        int rows = Poses.Length + 1;
        var sheet = Raylib.LoadRenderTexture(Cell * Moments, Cell * rows);
        var standing = new Box[FighterArt.Count, Poses.Length];
        var lying = new Box[FighterArt.Count];
        var fighters = new FighterArt();
        try
        {
            for (int f = 0; f < FighterArt.Count; f++)
            {
                Raylib.BeginTextureMode(sheet);
                Raylib.ClearBackground(new Color(0, 0, 0, 0));
                for (int p = 0; p < Poses.Length; p++)
                    for (int m = 0; m < Moments; m++)
                        fighters.Draw(f, Poses[p], m / (float)(Moments - 1), Feet(m, p), Unit, 1, 1, 1, rotation: NoShadow);
                for (int m = 0; m < Moments; m++)
                    fighters.DrawKnockedOut(f, m * 0.37f, Feet(m, Poses.Length), Unit, 1, 1, 1);
                Raylib.EndTextureMode();
                var image = Raylib.LoadImageFromTexture(sheet.Texture);
                Raylib.ImageFlipVertical(ref image);
                try
                {
                    for (int p = 0; p < Poses.Length; p++) standing[f, p] = Reach(image, p, p + 1);
                    lying[f] = Reach(image, Poses.Length, rows);
                }
                finally { Raylib.UnloadImage(image); }
            }
        }
        finally { Raylib.UnloadRenderTexture(sheet); }
        return new FighterExtents(standing, lying);
    }

    // A figure turned by a hair's breadth casts no shadow: the shadow lies on the floor, it is not the figure.
    private const float NoShadow = 1e-4f;

    private static Vector2 Feet(int column, int row) => new(column * Cell + Cell / 2f, row * Cell + Cell * 0.8f);

    /// <summary>The union, over the cells of the given rows, of the drawn pixels' box around each cell's feet.</summary>
    private static unsafe Box Reach(Image image, int fromRow, int toRow)
    {
        var px = (byte*)image.Data;
        float left = 0, right = 0, bottom = 0, top = 0;
        for (int row = fromRow; row < toRow; row++)
            for (int column = 0; column < Moments; column++)
            {
                var feet = Feet(column, row);
                for (int y = row * Cell; y < (row + 1) * Cell; y++)
                    for (int x = column * Cell; x < (column + 1) * Cell; x++)
                    {
                        // Faint edges of the soft shadow count as little as a player would see of them.
                        if (px[(y * image.Width + x) * 4 + 3] < 40) continue;
                        float ux = (x + 0.5f - feet.X) / Unit, uy = (feet.Y - y - 0.5f) / Unit;
                        left = MathF.Min(left, ux); right = MathF.Max(right, ux);
                        bottom = MathF.Min(bottom, uy); top = MathF.Max(top, uy);
                    }
            }
        return new Box(left, right, bottom, top);
    }
}
