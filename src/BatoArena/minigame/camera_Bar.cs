using BatoArena.Platform;

namespace BatoArena.Minigame;

/// <summary>The moving bars of the tap-to-climb mini-game. The climb itself is not in the game yet.</summary>
public sealed class camera_Bar : Component
{
}
