using BatoArena.Characters;
using BatoArena.Duel;
using BatoArena.Audio;
using BatoArena.Platform;

namespace BatoArena.Battle;

/// <summary>The opponent's health bar: the fill and number of the opponent's health, and the opponent's knockout.</summary>
public sealed class enemyHealthScrip : Component
{
    public ImageElement healthP1 = null!;
    public playerScript enemy = null!;
    public TextLabel enemy_healthOnBar = null!;
    public forMusic forSound = null!;
    public ImageElement healthColor = null!;

    // The bar's fraction (1 = full) and the fraction the last hit took.
    public float maxHealth = 1, currentHealth, damageOnCanvas;

    /// <summary>Victories counted toward the bonus bags stop at these values.</summary>
    public const int WinCountCap = 20, SeventhWinCap = 7;

    public override void Start()
    {
        healthP1 = Node.Image ?? throw new InvalidOperationException("The opponent's health bar needs an image on its node.");
        currentHealth = maxHealth;
    }

    /// <summary>A new opponent: the bar full and green, its health as the number.</summary>
    public void startHealth() => HealthBar.Fill(healthP1, healthColor, enemy_healthOnBar, enemy.combat.enemyHealth);

    /// <summary>The player's hit lands on the opponent: the duel model takes the health and says whether it is a knockout; the bar shows it.</summary>
    public void MinusHealthENEMY()
    {
        var blow = enemy.combat.LandOnEnemy();
        bool atHalfOrLess = HealthBar.Show(healthP1, enemy_healthOnBar, ref currentHealth, ref damageOnCanvas, blow, enemy.combat.default_enemyHealth);
        if (blow.KnockedOut) KnockedOut();
        if (atHalfOrLess)
        {
            Log("70% na lang");
            healthColor.color = HealthBar.Low;
        }
    }

    private void KnockedOut()
    {
        enemy_healthOnBar.text = "0";
        enemy.animate_dead_enemy();
        enemy.toAnimate.isPlayerWin = true;
        enemy.toAnimate.isGameOver = true;
        forSound.Play_Victory_music();
        forSound.sound_LastHit();
        Log("YOU WIN! YOU WIN! YOU WIN!YOU WIN! YOU WIN!");
        enemy.toAnimate.coinCounter = Random.Range(DuelResult.VictoryCoins.Min, DuelResult.VictoryCoins.Max);
        // Both win counters are saved together.
        using var knockout = Prefs.Batch();
        int wins = Prefs.GetInt(PrefKeys.WinCount);
        if (wins <= WinCountCap - 1)
        {
            Prefs.SetInt(PrefKeys.WinCount, wins + 1);
            Log("winCount   " + NumberFormat.Int(wins + 1));
        }
        int seventh = Prefs.GetInt(PrefKeys.SeventhWin);
        if (seventh <= SeventhWinCap - 1)
        {
            Prefs.SetInt(PrefKeys.SeventhWin, seventh + 1);
            Log("7thWin   " + NumberFormat.Int(seventh + 1));
        }
    }
}
