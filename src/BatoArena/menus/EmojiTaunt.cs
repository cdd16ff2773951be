using BatoArena.Core;
using BatoArena.Platform;

namespace BatoArena.Menus;

/// <summary>The duel's emoji taunt: a button, a row of eight choices, and the chosen emoji in its holder for a moment.</summary>
public sealed class EmojiTaunt
{
    /// <summary>Seconds an emoji stays in its holder.</summary>
    public const float ShowSeconds = 2.15f;

    private readonly StartGame g;
    public EmojiTaunt(StartGame game) => g = game;

    public SceneNode[] Emojis => emojis ??= new[] { g.emoji1, g.emoji2, g.emoji3, g.emoji4, g.emoji5, g.emoji6, g.emoji7, g.emoji8 };
    private SceneNode[]? emojis;

    public void OpenChoices() => g.emojiChoices.Active = true;

    /// <summary>Shows emoji <paramref name="number"/> (1 to 8) in the holder and puts the button and the choices away.</summary>
    public void Show(int number)
    {
        var all = Emojis;
        for (int i = 0; i < all.Length; i++) all[i].Active = i == number - 1;
        g.emojiChoices.Active = false;
        g.emojiIconHolder.Active = true;
        g.emojiButton.Active = false;
    }

    public void Clear()
    {
        foreach (var e in Emojis) e.Active = false;
        g.emojiIconHolder.Active = false;
        g.emojiButton.Active = true;
    }

    /// <summary>
    /// A new duel screen: the button is there from its first turn, the row and the holder closed. The end of the
    /// last duel hid the button, and a player expects the taunt in every duel, not only the first.
    /// </summary>
    public void DuelOpened()
    {
        g.emojiChoices.Active = false;
        g.emojiButton.Active = !g.emojiIconHolder.Active;
    }
}
