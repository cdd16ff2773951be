using BatoArena.Platform;

namespace BatoArena.Battle;

/// <summary>Switches the red hit sparks on and off for the fighters' hit animations.</summary>
public sealed class forParticlesHitAnim : Component
{
    public SceneNode player_redP = null!;

    public void red_particles() => player_redP.Active = true;
    public void deactivate_particles() => player_redP.Active = false;
}
