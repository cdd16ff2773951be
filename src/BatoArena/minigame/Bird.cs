using BatoArena.Platform;

namespace BatoArena.Minigame;

/// <summary>The climber of the tap-to-climb mini-game. The climb itself is not in the game yet.</summary>
public sealed class Bird : Component
{
}
