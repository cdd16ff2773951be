namespace BatoArena.Battle;

// The way back from a fighter's animations to the turn cycle.
public sealed partial class playerScript
{
    /// <summary>The strike moment of an attack state: the turn cycle lands the hit.</summary>
    public void toAnimate_Hit() => toAnimate.HIT_animation();

    /// <summary>The end of a hit state: back to idle, and the turn closes a moment later.</summary>
    public void backToIdle()
    {
        player.Play(idle_animation);
        Invoke(nameof(restartTheRound), 0.51f);
    }

    public void restartTheRound() => toAnimate.RestartRound();
}
