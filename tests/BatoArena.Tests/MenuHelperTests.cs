/*
 * Builds ArenaChooser and EmojiTaunt on hand-made nodes and checks which nodes they switch on,
 * what they write and what Move returns. No game runs here, so no clock ends the taunt: the test
 * clears it by calling Clear itself.
 */
using BatoArena.Menus;
using BatoArena.Platform;

namespace BatoArena.Tests;

/// <summary>The menu's helpers work on the few nodes they are given, without a scene or a game.</summary>
public class MenuHelperTests
{
    private static (ArenaChooser Chooser, SceneNode[] Backgrounds, TextLabel Name, SceneNode Icon) Chooser()
    {
        SceneNode N(string name) => new(name, NodeSpace.Canvas);
        var backgrounds = Enumerable.Range(0, ArenaChooser.Count).Select(i => N("bg" + i)).ToArray();
        // Only the first background starts active, whichever arena a test case then steps from.
        for (int i = 1; i < backgrounds.Length; i++) backgrounds[i].Active = false;
        var name = N("bgName").AddText("");
        var icon = N("bgIcon");
        var chooser = new ArenaChooser(new ArenaChooser.Nodes(N("l"), N("r"), N("surround"), N("plate"), N("left"), N("right"), backgrounds, name, icon, null));
        return (chooser, backgrounds, name, icon);
    }

    [Theory]
    // from, step, to
    [InlineData(0, +1, 1)]
    [InlineData(3, -1, 2)]
    [InlineData(0, -1, 0)]   // the first arena has none before it
    [InlineData(7, +1, 7)]   // nor the last one after it
    public void A_step_of_the_arena_chooser_shows_the_arena_it_lands_on_and_names_it(int from, int step, int to)
    {
        var (chooser, backgrounds, name, icon) = Chooser();
        Assert.Equal(to, chooser.Move(from, step));
        Assert.Equal(ArenaChooser.Names[to], name.text);
        Assert.Equal(to, icon.ArtIndex);
        // Skipped when the step goes nowhere. For the step from 3 to 2 the active background is
        // still number 0, so finding 2 alone shows that Move switches off the others and not just
        // the one it came from.
        if (from != to) Assert.Equal(new[] { to }, backgrounds.Select((b, i) => (b, i)).Where(x => x.b.Active).Select(x => x.i));
    }

    [Fact]
    public void The_taunt_shows_one_emoji_in_its_holder_and_brings_the_button_back_when_cleared()
    {
        // Emoji numbers start at 1 and array indexes at 0, so Show(3) must light the element at
        // index 2.
        var emojis = Enumerable.Range(1, 8).Select(i => new SceneNode("emoji" + i) { Active = false }).ToArray();
        var nodes = new EmojiTaunt.Nodes(new SceneNode("button"), new SceneNode("choices"), emojis, new SceneNode("holder") { Active = false });
        var taunt = new EmojiTaunt(nodes);

        taunt.Show(3);
        Assert.Equal(new[] { "emoji3" }, emojis.Where(e => e.Active).Select(e => e.Name));
        Assert.Equal((false, false, true), (nodes.Button.Active, nodes.Choices.Active, nodes.Holder.Active));

        taunt.Clear();
        Assert.DoesNotContain(emojis, e => e.Active);
        Assert.Equal((true, false), (nodes.Button.Active, nodes.Holder.Active));
    }
}
