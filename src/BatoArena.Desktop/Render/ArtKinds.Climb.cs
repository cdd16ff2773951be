/*
 * Supplies the climb's rows to the shared art table, which Build fills once when the class
 * initialises, throwing if a name repeats one of the main rows. Each row's lambda unpacks an
 * ArtDraw into plain values for ClimbArt. A row that needs the clock must set Moves, and an
 * infinite Reach alone already keeps a row from being baked.
 */
using BatoArena.Desktop.Art;
using Raylib_cs;

namespace BatoArena.Desktop.Render;

public static partial class ArtKinds
{
    /// <summary>The climb's rows: its sky, walls, cushion, bars, cubes, checkpoints and interface.</summary>
    private static ArtKind[] ClimbRows() => new ArtKind[]
    {
        // The sky fills the view and follows the camera's height; the walls run the whole height of the view.
        new("climb-sky", d => ClimbArt.Sky(d.View.CanvasRect, d.View.CameraY, d.Unit, d.Time, d.Alpha)) { Moves = true, Reach = float.PositiveInfinity },
        new("climb-wall", d =>
        {
            // Only the node's X and width place the wall; its own Y and height are ignored.
            var canvas = d.View.CanvasRect;
            // Centre.X 100 with W 40 spans 80 to 120. ArtIndex 0 picks one variant, any other
            // value the second.
            ClimbArt.Wall(new Rectangle(d.Centre.X - d.W / 2, canvas.Y, d.W, canvas.Height), d.Node.ArtIndex == 0, d.View.WorldToScreen(0, 0).Y, d.Unit, d.S, d.Alpha);
        }) { Reach = float.PositiveInfinity, Baked = false },
        new("climb-landing", d => ClimbArt.Landing(d.Box, d.S, d.Alpha)) { Reach = 1.3f },
        new("climb-bar", d => ClimbArt.Bar(d.Box, d.Node.ArtIndex, d.S, d.Alpha)) { Reach = 1.3f },
        new("climb-cube", d => ClimbArt.Cube(d.Box, d.Node.ArtIndex, d.S, d.Alpha)) { Reach = 1.3f },
        new("climb-checkpoint", d => ClimbArt.Checkpoint(d.Box, d.S, d.Time, d.Alpha)) { Moves = true, Reach = 1.3f },
        new("climb-hud", d => ClimbArt.Hud(d.Box, d.S, d.Alpha)) { Reach = 1.1f },
        new("tap-hint", d => ClimbArt.TapHint(d.Box, d.S, d.Time, d.Alpha)) { Moves = true, Reach = 1.3f },
        new("hand", d => ClimbArt.Hand(d.Centre, MathF.Min(d.W, d.H), d.S, d.Time, d.Alpha)) { Moves = true, Reach = 1.5f },
        new("confetti", d => ClimbArt.Confetti(d.View.CanvasRect, d.Time, d.Alpha)) { Moves = true, Reach = float.PositiveInfinity },
    };
}
