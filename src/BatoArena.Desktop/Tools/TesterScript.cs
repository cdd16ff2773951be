using System.Globalization;
using System.Numerics;
using BatoArena.Desktop.Render;
using BatoArena.Platform;

namespace BatoArena.Desktop.Tools;

/// <summary>
/// One step of a tester's script (--press): a control by name, or a tap at a point of the window in pixels
/// ("X,Y", from its top left), either on the frame after the step before, or once game time has reached
/// "@SECONDS" since the start.
/// </summary>
public readonly record struct PressStep(string? Control, Vector2 Point, double? At)
{
    /// <summary>Reads "NAME", "NAME@SECONDS", "X,Y" or "X,Y@SECONDS"; false with the reason otherwise.</summary>
    public static bool TryParse(string text, out PressStep step, out string why)
    {
        step = default;
        why = "";
        string what = text;
        double? at = null;
        int sign = text.LastIndexOf('@');
        if (sign >= 0)
        {
            what = text[..sign];
            if (!double.TryParse(text[(sign + 1)..], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds) || !double.IsFinite(seconds))
            {
                why = $"'{text}' waits for '{text[(sign + 1)..]}', which is not a number of seconds (NAME@SECONDS, e.g. battleButton@2.5)";
                return false;
            }
            at = seconds;
        }
        if (what.Length == 0)
        {
            why = $"'{text}' names no control and no point";
            return false;
        }
        int comma = what.IndexOf(',');
        if (comma < 0)
        {
            step = new PressStep(what, default, at);
            return true;
        }
        if (!float.TryParse(what[..comma], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(what[(comma + 1)..], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float y))
        {
            why = $"'{what}' is not a point X,Y of the window in pixels (e.g. 400,480)";
            return false;
        }
        step = new PressStep(null, new Vector2(x, y), at);
        return true;
    }

    public override string ToString()
    {
        string what = Control ?? string.Create(CultureInfo.InvariantCulture, $"{Point.X:0.##},{Point.Y:0.##}");
        return At is double t ? string.Create(CultureInfo.InvariantCulture, $"{what}@{t:0.###}") : what;
    }

    /// <summary>The steps of a command line's presses; a step that cannot be read is an <see cref="ArgumentException"/> of one line.</summary>
    public static IReadOnlyList<PressStep> ParseAll(IReadOnlyList<string> presses)
    {
        var steps = new PressStep[presses.Count];
        double latest = 0;
        for (int i = 0; i < steps.Length; i++)
        {
            if (!TryParse(presses[i], out steps[i], out string why)) throw new ArgumentException($"--press: {why}.");
            if (steps[i].At is double t)
            {
                if (t < latest) throw new ArgumentException($"--press: '{presses[i]}' waits for {t.ToString(CultureInfo.InvariantCulture)} s, before the step ahead of it ({latest.ToString(CultureInfo.InvariantCulture)} s); the steps go in order.");
                latest = t;
            }
        }
        return steps;
    }
}

/// <summary>
/// What a tester asked for on the command line: controls pressed by name and points of the window tapped, one a
/// frame or each when game time reaches its moment, and the scene listed at exit.
/// </summary>
public sealed class TesterScript
{
    private readonly IReadOnlyList<PressStep> steps;
    private int next;
    private long lastFrame = -1;

    public TesterScript(IReadOnlyList<string> presses) => steps = PressStep.ParseAll(presses);

    /// <summary>Presses that found their control hidden or covered at their frame.</summary>
    public int Missed { get; private set; }

    /// <summary>Every step has been taken.</summary>
    public bool Finished => next >= steps.Count;

    /// <summary>
    /// Takes the step due at this frame: the first no sooner than the second frame, then one a frame, a step with
    /// a moment waiting until game time has reached it. A point is taken through <paramref name="view"/>, as a click there.
    /// </summary>
    public void BeforeFrame(GameHost host, long frame, GameLog log, View view)
    {
        if (frame < 1 || Finished || frame == lastFrame) return;
        var step = steps[next];
        if (step.At is double at && host.Time < at - 1e-9) return;
        next++;
        lastFrame = frame;
        if (step.Control is { } name)
        {
            var node = host.FindNode(name);
            if (node != null && host.IsPressable(node))
            {
                host.QueuePress(node);
                return;
            }
            Missed++;
            log.Write($"--press {step}: that control cannot be pressed now (hidden or covered), at frame {frame + 1}.");
            return;
        }
        // A tap of the window does what a click there does: the control under it acts, a cover takes it, the world gets the rest.
        var hit = host.QueuePointer(view.ScreenToCanvas(step.Point));
        if (hit != null && hit.Control == null)
        {
            Missed++;
            log.Write($"--press {step}: something covers that point (a {hit.Name}), at frame {frame + 1}.");
        }
    }

    /// <summary>The exit code of a run that otherwise went well.</summary>
    public int ExitCode => Missed == 0 ? 0 : 1;

    /// <summary>Every shown node that draws something, with its place, then the names of the controls.</summary>
    public static void DumpScene(GameHost host, TextWriter output)
    {
        void Walk(SceneNode n, string indent)
        {
            if (!n.Active) return;
            if (n.Art != null || n.Text is { text.Length: > 0 })
            {
                var p = n.Position;
                output.WriteLine($"{indent}{n.Name} [{n.Space}] at ({p.X:0.##}, {p.Y:0.##}) scale ({n.LossyScale.X:0.##}, {n.LossyScale.Y:0.##}) art={n.Art ?? "-"} text=\"{n.Text?.text}\"");
            }
            foreach (var c in n.Children) Walk(c, indent + "  ");
        }
        Walk(host.CanvasBackRoot, "");
        Walk(host.WorldRoot, "");
        Walk(host.CanvasRoot, "");
        var pressable = new List<string>();
        foreach (var name in host.ControlNames())
            if (host.FindNode(name) is { } node && host.IsPressable(node)) pressable.Add(name);
        output.WriteLine("controls: " + string.Join(" ", host.ControlNames()));
        output.WriteLine("pressable now: " + string.Join(" ", pressable));
    }
}
