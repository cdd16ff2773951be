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

    // The canvas's change count after the last look, when the cards and the cover were all in it: while it stands,
    // the cards are as they were and in order (a card that leaves the canvas or joins it changes the count too).
    private long lookedAt = -1;

    public void FrameUpdate(float dt)
    {
        var canvas = cover.Tree;
        if (canvas != null && canvas.Count == lookedAt) return;
        Order();
        lookedAt = canvas != null && InTree(canvas) ? canvas.Count : -1;
    }

    private bool InTree(TreeChanges canvas)
    {
        foreach (var card in cards) if (!ReferenceEquals(card.Tree, canvas)) return false;
        return true;
    }

    private void Order()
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
