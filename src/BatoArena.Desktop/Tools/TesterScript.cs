using BatoArena.Platform;

namespace BatoArena.Desktop;

/// <summary>What a tester asked for on the command line: controls pressed by name, one a frame, and the scene listed at exit.</summary>
public sealed class TesterScript(IReadOnlyList<string> presses)
{
    /// <summary>Presses that found their control hidden or covered at their frame.</summary>
    public int Missed { get; private set; }

    /// <summary>Queues the press due at this frame: the first on the second frame, one a frame after that.</summary>
    public void BeforeFrame(GameHost host, long frame, GameLog log)
    {
        if (frame < 1 || frame - 1 >= presses.Count) return;
        string name = presses[(int)(frame - 1)];
        var node = host.FindNode(name);
        if (node != null && host.IsPressable(node))
        {
            host.QueuePress(node);
            return;
        }
        Missed++;
        log.Write($"--press {name}: that control cannot be pressed now (hidden or covered), at frame {frame + 1}.");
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
