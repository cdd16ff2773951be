using System.Text;
using BatoArena.Platform;
using Raylib_cs;

namespace BatoArena.Desktop;

/// <summary>
/// The keyboard of the text fields. While a field is shown it takes the typing: characters, Backspace (held, it
/// repeats), Ctrl+V (or Shift+Insert) to paste and Enter to press the field's submit control; the game's own keys
/// then rest, except Escape, which still closes what is open.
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

    /// <summary>Takes the characters typed since the window was last asked (called after every poll of the window).</summary>
    public void Harvest()
    {
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
    }

    /// <summary>Puts the characters typed since the last frame into the field; without a field they are dropped.</summary>
    public void TypePending(GameHost host, TextInputField? field)
    {
        if (field == null)
        {
            // Typed while no field was shown: they must not turn up when one opens.
            typed.Clear();
            return;
        }
        if (Script is { } script)
        {
            // --type: the tester's text goes in as soon as a field is shown; a closing "\n" is Enter.
            Script = null;
            bool submit = script.EndsWith("\\n", StringComparison.Ordinal);
            Apply(host, field, submit ? script[..^2] : script, backspace: false, pasted: null, enter: submit);
        }
        if (typed.Length == 0) return;
        host.TypeInto(field, typed.ToString());
        typed.Clear();
    }

    /// <summary>A key pressed while the field is shown; false when the key is still the game's (Escape, F11).</summary>
    public bool Key(GameHost host, TextInputField field, KeyboardKey key)
    {
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
            || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        switch (key)
        {
            case KeyboardKey.Escape or KeyboardKey.F11:
                return false;
            case KeyboardKey.Backspace:
                Apply(host, field, "", backspace: true, pasted: null, enter: false);
                return true;
            case KeyboardKey.Enter or KeyboardKey.KpEnter:
                Apply(host, field, "", backspace: false, pasted: null, enter: true);
                return true;
            case KeyboardKey.V when ctrl:
            case KeyboardKey.Insert when shift:
                Apply(host, field, "", backspace: false, pasted: Raylib.GetClipboardText_(), enter: false);
                return true;
            default:
                // Letters, digits, arrows and Space are typing now, not the game's keys.
                return true;
        }
    }

    /// <summary>One input on a field, in the order a player gives it: typing, a paste, a Backspace, then Enter.</summary>
    public static void Apply(GameHost host, TextInputField field, string typedText, bool backspace, string? pasted, bool enter)
    {
        if (typedText.Length > 0) host.TypeInto(field, typedText);
        // A pasted text ends at its first line break; what the field cannot take is dropped.
        if (!string.IsNullOrEmpty(pasted)) host.TypeInto(field, FirstLine(pasted));
        if (backspace) host.Backspace(field);
        if (enter && field.SubmitControl is { } submit && host.IsPressable(submit)) host.QueuePress(submit);
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOfAny(new[] { '\r', '\n' });
        return end < 0 ? text : text[..end];
    }
}
