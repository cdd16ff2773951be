using BatoArena.Duel;
using System.Globalization;
using BatoArena.Audio;
using BatoArena.Online;
using BatoArena.Platform;

namespace BatoArena.Battle;

/// <summary>The player's health bar: the fill and number of the player's health, and the player's knockout.</summary>
public sealed class healthScript : Component
{
    public ImageElement healthP1 = null!;
    public playerScript player = null!;
    public TextLabel player_healthOnBar = null!;
    public forMusic forSound = null!;
    public ImageElement healthColor = null!;
    public LeaderboardManager leaderboard = null!;

    /// <summary>A full or healthy bar, and a bar at half or less.</summary>
    public static readonly Color4 Healthy = HealthBar.Healthy, Low = HealthBar.Low;

    // The bar's fraction (1 = full), the fraction the last hit took, and the rating lost in the last defeat.
    public float maxHealth = 1, currentHealth, damageOnCanvas;
    public int minusRating;

    public override void Start()
    {
        healthP1 = Node.Image ?? throw new InvalidOperationException("The player's health bar needs an image on its node.");
        currentHealth = maxHealth;
        Log("cuurentHealth is" + currentHealth.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A new match: the bar full and green, the player's health as its number.</summary>
    public void startHealth() => HealthBar.Fill(healthP1, healthColor, player_healthOnBar, player.combat.playerHealth);

    /// <summary>The opponent's hit lands on the player: the duel model takes the health and says whether it is a knockout; the bar shows it.</summary>
    public void MinusHealthP1()
    {
        var blow = player.combat.LandOnPlayer();
        bool atHalfOrLess = HealthBar.Show(healthP1, player_healthOnBar, ref currentHealth, ref damageOnCanvas, blow, player.combat.default_playerHealth);
        if (blow.KnockedOut) KnockedOut();
        if (atHalfOrLess) healthColor.color = Low;
    }

    private void KnockedOut()
    {
        player_healthOnBar.text = "0";
        player.animate_dead_player();
        player.toAnimate.isPlayerWin = false;
        player.toAnimate.isGameOver = true;
        forSound.Play_Lose_music();
        forSound.sound_LastHit();
        minusRating = Random.Range(DuelResult.DefeatRating.Min, DuelResult.DefeatRating.Max);
        leaderboard.Results.PlayerKnockedOut(minusRating);
    }
}
