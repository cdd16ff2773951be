using System.Text;
using BatoArena.Platform;
using Raylib_cs;

namespace BatoArena.Desktop;

/// <summary>
/// The keyboard of the text fields. While a field is shown it takes the typing: characters, Backspace (held, it
/// repeats), Ctrl+V to paste and Enter to press the field's submit control; the game's own keys then rest.
/// </summary>
public sealed class TextEntry
{
    private readonly List<TextInputField> fields = new();
    private readonly StringBuilder typed = new();

    /// <summary>Text a tester asked to type (--type), put into the first field that is shown.</summary>
    public string? Script { get; set; }

    /// <summary>Finds every text field of the interface (the scene makes them all at start).</summary>
    public void Collect(SceneNode root)
    {
        if (root.Input != null) fields.Add(root.Input);
        foreach (var c in root.Children) Collect(c);
    }

    /// <summary>The shown field that takes the typing, if any (the last one made, when several are shown).</summary>
    public TextInputField? Focused
    {
        get
        {
            for (int i = fields.Count - 1; i >= 0; i--)
                if (fields[i].Node.ActiveInHierarchy) return fields[i];
            return null;
        }
    }

    /// <summary>This frame's keys for the focused field; false when no field takes them.</summary>
    public bool Handle(GameHost host)
    {
        typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        var field = Focused;
        // Characters typed while no field is shown are dropped, so they do not turn up when one opens.
        if (field == null) return false;
        if (Script is { } script)
        {
            // --type: the tester's text goes in as soon as a field is shown; a closing "\n" is Enter.
            Script = null;
            bool submit = script.EndsWith("\\n", StringComparison.Ordinal);
            Apply(host, field, submit ? script[..^2] : script, false, null, submit);
            return true;
        }
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
            || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);
        bool paste = ctrl && Raylib.IsKeyPressed(KeyboardKey.V)
            || (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)) && Raylib.IsKeyPressed(KeyboardKey.Insert);
        bool backspace = Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace);
        bool enter = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        Apply(host, field, typed.ToString(), backspace, paste ? Raylib.GetClipboardText_() : null, enter);
        return true;
    }

    /// <summary>One frame's input on a field, in the order a player gives it: typing, a paste, a Backspace, then Enter.</summary>
    public static void Apply(GameHost host, TextInputField field, string typed, bool backspace, string? pasted, bool enter)
    {
        if (typed.Length > 0) field.Type(typed);
        // A pasted line ends at its first line break; what the field cannot take is dropped.
        if (!string.IsNullOrEmpty(pasted)) field.Type(FirstLine(pasted));
        if (backspace) field.Backspace();
        if (enter && field.SubmitControl is { } submit && host.IsPressable(submit)) host.QueuePress(submit);
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOfAny(new[] { '\r', '\n' });
        return end < 0 ? text : text[..end];
    }
}
