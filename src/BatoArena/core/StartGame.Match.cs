using BatoArena.Battle;
using BatoArena.Characters;
using BatoArena.Platform;
using BatoArena.Tools;

namespace BatoArena.Core;

// The road from the battle control to the first turn: the versus screen, the opponent's draw and the duel screen.
public sealed partial class StartGame : IApplicationPause
{
    // The levels the versus screen shows ("level3"), written once.
    private static readonly NumberedText LevelText = new("level", 16);

    /// <summary>The battle control: puts the menu away and opens the versus screen.</summary>
    public void battle()
    {
        button_leaderboard.Active = false;
        username_holder.Active = false;
        Leaderboard_Box.Active = false;
        settingBoard.Active = false;
        settingButton.Active = false;
        credits.Active = false;
        note.Active = false;
        title.Active = false;
        leftArrow.Active = false;
        rightArrow.Active = false;
        mainBG.Active = false;
        coinHolder.Active = false;
        player.Active = false;
        classHolder.Active = false;
        maxLevel.Active = false;
        battleButton.Active = false;

        healthAndDamageHolder.Active = true;

        upgradeButton.Active = false;
        stats.Active = false;
        characterNames.Active = false;
        bgIcon.Active = false;
        Bags.MenuClosed();

        vsLoadingScreen();
    }

    /// <summary>The player's side of the versus screen; the opponent's stays "?" until it is drawn.</summary>
    public void vsLoadingScreen()
    {
        vsBG.Active = true;
        vsUI.Active = true;

        mirelTools.setNodeXY(Character, DuelStage.VersusPlayerX, DuelStage.VersusPlayerY, false);
        mirelTools.setScaleXY(Character, DuelStage.VersusScale, DuelStage.VersusScale);

        p1Anim.ON_START_BATTLE();

        // 1, 2 or 3 seconds of "finding an opponent".
        Invoke(nameof(fetchEnemy), Random.Range(1, 4));

        vs_playerHealth.text = NumberFormat.Whole(combat.default_playerHealth);
        vs_playerAttack.text = NumberFormat.Whole(combat.default_damage_player);
        vs_playerCrit.text = NumberFormat.Percent(playerChange.p_critical);
        vs_levelPlayer.text = LevelText.Of(Prefs.GetInt(PrefKeys.YourLevel));

        vs_enemyHealth.text = "?";
        vs_enemyAttack.text = "?";
        vs_enemyCrit.text = "?";
        vs_levelEnemy.text = "?";

        loadingText.Active = true;
    }

    /// <summary>Draws the opponent (any fighter, the player's own included) and shows its side.</summary>
    public void fetchEnemy()
    {
        forSound.Play_Sword_music();

        enemy[Random.Range(0, enemy.Length)].Active = true;
        randomEnemy.onRandomEnemy();

        mirelTools.setNodeXY(Enemy, DuelStage.VersusEnemyX, DuelStage.VersusEnemyY, false);
        // The negative X scale mirrors the figure so it faces the player.
        mirelTools.setScaleXY(Enemy, -DuelStage.VersusScale, DuelStage.VersusScale);

        vs_enemyHealth.text = NumberFormat.Whole(combat.default_enemyHealth);
        vs_enemyAttack.text = NumberFormat.Whole(combat.default_damage_enemy);
        vs_enemyCrit.text = NumberFormat.Percent(combat.enemyCritical);
        vs_levelEnemy.text = LevelText.Of(combat.int_enemyLevel);

        Invoke(nameof(START_BATTLE), 2.3f);

        loadingText.Active = false;
    }

    /// <summary>Opens the duel screen: labels, music, the deal, both fighters in place, the first countdown.</summary>
    public void START_BATTLE()
    {
        adService.HideBannerAds();
        isOnGame = true;

        OnUi_attackPlayer.text = NumberFormat.Whole(combat.default_damage_player);
        OnUi_attackEnemy.text = NumberFormat.Whole(combat.default_damage_enemy);
        OnUi_Crit_Player.text = NumberFormat.Percent(playerChange.p_critical);
        OnUi_Crit_Enemy.text = NumberFormat.Percent(combat.enemyCritical);

        forSound.GamePlayMusic();

        Tween.To(card_rock, TweenProperty.ScaleY, 1, AtOnce);
        Tween.To(card_paper, TweenProperty.ScaleY, 1, AtOnce);
        Tween.To(card_scissor, TweenProperty.ScaleY, 1, AtOnce);

        vsUI.Active = false;
        vsBG.Active = false;

        mirelTools.setScaleXY(healthAndDamageHolder, 1, 1);

        shrinkCharacterGotoBattlePos();

        Invoke(nameof(suffle_rock), 0.25f);
        Invoke(nameof(suffle_paper), 0.35f);
        Invoke(nameof(suffle_scissor), 0.45f);

        endTurn.Active = true;
        Taunt.DuelOpened();

        p1Anim.goToIdle();
        enemyHolderAnimation.goToIdle();

        if (!isEndturn) Invoke(nameof(toStartTimer), 7f);

        leaderboard.Results.DuelStarted(kinulangotAngKulangotSaPwet);
    }

    /// <summary>Both fighters at their places on the duel screen.</summary>
    public void shrinkCharacterGotoBattlePos()
    {
        mirelTools.setNodeXY(Character, DuelStage.PlayerX, DuelStage.PlayerY, false);
        mirelTools.setScaleXY(Character, DuelStage.DuelScale, DuelStage.DuelScale);
        mirelTools.setNodeXY(Enemy, DuelStage.EnemyX, DuelStage.EnemyY, false);
        mirelTools.setScaleXY(Enemy, -DuelStage.DuelScale, DuelStage.DuelScale);
    }

    /// <summary>
    /// Leaving the application during a duel costs 15 rating points; coming back to the running duel
    /// returns them. Outside a duel nothing is sent.
    /// </summary>
    public void OnApplicationPause(bool pause)
    {
        if (isOnGame) leaderboard.Results.ApplicationPaused(pause);
    }
}
