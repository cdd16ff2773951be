using BatoArena.Platform;

namespace BatoArena.Minigame;

/// <summary>A component of the scene with no fields and no behaviour.</summary>
public sealed class Battle : Component
{
}
