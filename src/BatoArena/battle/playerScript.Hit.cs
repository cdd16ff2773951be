using BatoArena.Characters;
using BatoArena.Duel;
using BatoArena.Platform;

namespace BatoArena.Battle;

public sealed partial class playerScript
{
    public int enemy_CritChance;
    public int player_CritChance;
    /// <summary>The last critical roll, 0 to 100.</summary>
    public int critChance;
    /// <summary>The text of the last damage.</summary>
    public string string_CritOrNormal = "";

    /// <summary>Told of every strike this combatant deals or takes: true when the opponent struck (the balance report counts them).</summary>
    public event Action<bool, Strike>? Struck;

    /// <summary>The winner of the turn plays its attack.</summary>
    public void animate_rock() => player.Play(rock_animation);
    public void animate_paper() => player.Play(paper_animation);
    public void animate_scissor() => player.Play(scissor_animation);

    /// <summary>
    /// This combatant takes the turn winner's strike: class advantage, critical roll, damage, the damage text
    /// over the struck fighter and the struck side's bar. The turn cycle's isTurnWin says who struck.
    /// </summary>
    public void animate_hit()
    {
        if (Strike.Threshold(Strike.EnemyCritThreshold, combat.int_enemyLevel) is int enemyThreshold) enemy_CritChance = enemyThreshold;
        if (Strike.Threshold(Strike.PlayerCritThreshold, Prefs.GetInt(PrefKeys.YourLevel)) is int playerThreshold) player_CritChance = playerThreshold;

        player.Play(hit_animation);
        ApplyClassAdvantage();

        if (!toAnimate.isTurnWin)
        {
            // The opponent strikes the player.
            bool critical = RollCritical(enemy_CritChance);
            if (Strike.Land(combat.default_damage_enemy, combat.isEnemyAddDamage, combat.isEnemyMinusDamage, critical, enemyStrikes: true, combat.playerHealth) is { } hit)
            {
                (combat.damage_enemy, string_CritOrNormal) = (hit.Amount, hit.Text);
                Struck?.Invoke(true, hit);
            }
            damageText_onPlayer.text = string_CritOrNormal;
            ShowDamage(CanvasText);
            health_player1.MinusHealthP1();
        }
        if (toAnimate.isTurnWin)
        {
            // The player strikes the opponent.
            bool critical = RollCritical(player_CritChance);
            if (Strike.Land(combat.default_damage_player, combat.isPlayerAddDamage, combat.isPlayerMinusDamage, critical, enemyStrikes: false, combat.enemyHealth) is { } hit)
            {
                (combat.damage_player, string_CritOrNormal) = (hit.Amount, hit.Text);
                Struck?.Invoke(false, hit);
            }
            damageText_onEnemy.text = string_CritOrNormal;
            ShowDamage(CanvasTextOnEnemy);
            health_Enemy.MinusHealthENEMY();
        }
    }

    private void ApplyClassAdvantage() =>
        (combat.isPlayerAddDamage, combat.isPlayerMinusDamage, combat.isEnemyAddDamage, combat.isEnemyMinusDamage) = Strike.ClassAdvantage(combat);

    /// <summary>Rolls 0..100; a roll at or under the threshold is critical and sounds like one.</summary>
    private bool RollCritical(int threshold)
    {
        critChance = Random.Range(0, 101);
        combat.isCritical = Strike.IsCritical(critChance, threshold);
        if (combat.isCritical) forSound.sound_criticalStrike();
        else forSound.sound_hit();
        return combat.isCritical;
    }



    /// <summary>The struck side's text fades in while the carrier bounces up; it falls back at 0.33 s and fades out at 2.27 s.</summary>
    private void ShowDamage(FadeGroup text)
    {
        Tween.FadeTo(text.Node, 1, 0.35f);
        Tween.To(damageHolder, TweenProperty.LocalY, -5, 0.125f);
        Invoke(nameof(aplhaToZero), 2.27f);
        Invoke(nameof(damageBackToPosition), 0.33f);
    }

    public void damageBackToPosition() => Tween.To(damageHolder, TweenProperty.LocalY, -80, 0.425f);

    public void aplhaToZero()
    {
        Tween.FadeTo(CanvasText.Node, 0, 0.05f);
        Tween.FadeTo(CanvasTextOnEnemy.Node, 0, 0.05f);
    }
}
