using BatoArena.Platform;
using BatoArena.Tools;

namespace BatoArena.Characters;

/// <summary>Restarts and resizes an animated character node (the node this component sits on).</summary>
public sealed class animateCharacter : Component
{
    public CharacterAnimator characterAnimation = null!;

    /// <summary>Hides the node and shows it again, so its animation starts over.</summary>
    public void animateCharcter()
    {
        Node.Active = false;
        toAnimateCharcter();
        // Showing a node again does not rewind its animator here, so the state is replayed from its start.
        if (characterAnimation.CurrentState.Length > 0) characterAnimation.Play(characterAnimation.CurrentState);
    }

    public void toAnimateCharcter() => Node.Active = true;

    /// <summary>Duel size.</summary>
    public void battle_size() => mirelTools.setScaleXY(Node, 1f, 1f);

    /// <summary>Main-menu size.</summary>
    public void MMsize() => mirelTools.setScaleXY(Node, 1.3f, 1.3f);
}
