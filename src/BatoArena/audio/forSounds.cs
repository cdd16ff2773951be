using BatoArena.Platform;

namespace BatoArena.Audio;

/// <summary>A sound holder of the scene; it has no settings and does nothing by itself.</summary>
public sealed class forSounds : Component
{
}
