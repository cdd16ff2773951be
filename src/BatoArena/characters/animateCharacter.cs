using BatoArena.Platform;

namespace BatoArena.Characters;

/// <summary>Restarts and resizes an animated character node.</summary>
public sealed class animateCharacter : Component
{
    public CharacterAnimator characterAnimation = null!;
}
