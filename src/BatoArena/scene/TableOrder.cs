using BatoArena.Platform;

namespace BatoArena.Scene;

/// <summary>
/// The card that grows as the winner of a turn is drawn over the other played card, not under it: it moves to
/// the last place among the table's cards, still under the table's cover, so nothing changes of what can be pressed.
/// </summary>
public sealed class TableOrder : Component, IFrameUpdate
{
    public SceneNode[] cards = Array.Empty<SceneNode>();
    public SceneNode cover = null!;

    // It only follows what the turn's tweens do; it never needs frames of its own.
    bool IFrameUpdate.NeedsFrames => false;

    public void FrameUpdate(float dt)
    {
        SceneNode? grown = null;
        float most = 1.05f;
        foreach (var card in cards)
        {
            float s = MathF.Abs(card.LocalScale.Y);
            if (card.Active && s > most) { most = s; grown = card; }
        }
        if (grown == null) return;
        int coverAt = cover.SiblingIndex;
        if (grown.SiblingIndex == coverAt - 1) return;
        grown.SetSiblingIndex(grown.SiblingIndex < coverAt ? coverAt - 1 : coverAt);
    }
}
