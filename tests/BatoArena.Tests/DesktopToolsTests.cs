using System.Reflection;
using BatoArena.Core;
using BatoArena.Desktop.Tools;
using BatoArena.Scene;

namespace BatoArena.Tests;

/// <summary>
/// The tools that ship inside the executable (the autoplayers, the bench, the gallery, the reports) play the game as a
/// tester's script does: through the facade's presses and its views of the screens, the menu, the duel and the climb,
/// never through the fields of the main component or of the scene, so that either can change without them.
/// </summary>
public class DesktopToolsTests
{
    private static readonly Assembly Desktop = typeof(Autoplayer).Assembly;
    private const string ToolsNamespace = "BatoArena.Desktop.Tools";
    private static readonly Type[] Inside = { typeof(StartGame), typeof(GameScene) };

    [Fact]
    public void No_tool_touches_the_main_component_or_the_scene()
    {
        // Read from the compiled code: every type a tool names in its signatures or its code, lambdas and closures too,
        // and every type a member it calls hands back (so `game.Scene.bird` counts as a reach into the scene).
        var tools = Desktop.GetTypes().Where(t => LayerTests.NamespaceOf(t) == ToolsNamespace).ToList();
        Assert.Contains(typeof(Autoplayer), tools);
        var reaches = tools
            .SelectMany(t => LayerTests.TypesUsedBy(t).SelectMany(LayerTests.Parts).Where(Inside.Contains).Select(used => $"{Outermost(t).Name} -> {used.Name}"))
            .Distinct()
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(reaches.Count == 0, "tools that reach into the game past its facade: " + string.Join(", ", reaches));
    }

    [Fact]
    public void Every_file_of_the_tools_folder_is_in_the_tools_namespace_and_names_neither_type()
    {
        // A constant of the scene is copied into the code that reads it, so only the sources show it; and a tool in
        // another namespace would slip past the check of the compiled code.
        var folder = Path.Combine(LayerTests.RepositoryRoot(), "src", "BatoArena.Desktop", "Tools");
        var files = Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories).ToList();
        Assert.NotEmpty(files);
        var wrong = new List<string>();
        foreach (var file in files)
        {
            string text = File.ReadAllText(file), name = Path.GetRelativePath(folder, file);
            if (!text.Contains($"namespace {ToolsNamespace};", StringComparison.Ordinal)) wrong.Add($"{name} is not in {ToolsNamespace}");
            foreach (var inside in Inside)
                if (text.Contains(inside.Name, StringComparison.Ordinal)) wrong.Add($"{name} names {inside.Name}");
            if (text.Contains(typeof(GameScene).Namespace!, StringComparison.Ordinal)) wrong.Add($"{name} uses {typeof(GameScene).Namespace}");
        }
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
    }

    private static Type Outermost(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }
}
