using BatoArena.Platform;

namespace BatoArena.Menus;

/// <summary>The duel's emoji taunt: a button, a row of eight choices, and the chosen emoji in its holder for a moment.</summary>
public sealed class EmojiTaunt
{
    /// <summary>Seconds an emoji stays in its holder.</summary>
    public const float ShowSeconds = 2.15f;

    /// <summary>The nodes of the taunt: its button, the row of choices, the eight emojis in order, and their holder.</summary>
    public sealed record Nodes(SceneNode Button, SceneNode Choices, SceneNode[] Emojis, SceneNode Holder);

    private readonly Nodes g;
    public EmojiTaunt(Nodes nodes) => g = nodes;

    public SceneNode[] Emojis => g.Emojis;

    public void OpenChoices() => g.Choices.Active = true;

    /// <summary>Shows emoji <paramref name="number"/> (1 to 8) in the holder and puts the button and the choices away.</summary>
    public void Show(int number)
    {
        var all = Emojis;
        for (int i = 0; i < all.Length; i++) all[i].Active = i == number - 1;
        g.Choices.Active = false;
        g.Holder.Active = true;
        g.Button.Active = false;
    }

    public void Clear()
    {
        foreach (var e in Emojis) e.Active = false;
        g.Holder.Active = false;
        g.Button.Active = true;
    }

    /// <summary>
    /// A new duel screen: the button is there from its first turn, the row and the holder closed. The end of the
    /// last duel hid the button, and a player expects the taunt in every duel, not only the first.
    /// </summary>
    public void DuelOpened()
    {
        g.Choices.Active = false;
        g.Button.Active = !g.Holder.Active;
    }
}
