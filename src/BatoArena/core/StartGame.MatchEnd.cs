using BatoArena.Characters;
using BatoArena.Battle;
using BatoArena.Duel;
using BatoArena.Platform;
using BatoArena.Tools;

namespace BatoArena.Core;

// The end of a duel: the table cleared, the result badge, the result board and the way home with the rewards.
public sealed partial class StartGame
{
    // The log handed to the ad cadence at every return home, made once rather than at each return.
    private Action<string>? logLine;

    /// <summary>Coins of a lost duel.</summary>
    public const int DefeatCoins = DuelResult.DefeatCoins;

    /// <summary>How the last duel ended, once the table is cleared after the knockout.</summary>
    public DuelResult Result { get; private set; }

    private DuelProgress? progress;
    /// <summary>The save's count of turns, duels, the introductory period and the defeats in a row.</summary>
    public DuelProgress Progress => progress ??= new DuelProgress(Prefs, logLine ??= Log);

    /// <summary>The turn cycle's closing call after a knockout: fixes rating and coins, and the badge follows a second later.</summary>
    private void MatchEnd()
    {
        cardTapal.Active = false;
        emojiButton.Active = false;
        if (resetCardControl != null) resetCardControl.Active = false;

        Table.BelowScreen();
        Table.BackCardWaiting();
        Table.ScaleFaces(0);
        Table.FacesPutAway();

        // A victory's rating is drawn here; its coins were drawn at the knockout, as a defeat's rating was.
        Result = isPlayerWin
            ? DuelResult.Victory(coinCounter, Random.Range(DuelResult.VictoryRating.Min, DuelResult.VictoryRating.Max))
            : DuelResult.Defeat(p1Anim.health_player1.minusRating);
        coinCounter = Result.Coins;
        plusRating = Result.RatingChange;
        plusRatingText.text = NumberFormat.Int(plusRating);
        coinText.text = NumberFormat.Int(coinCounter);
        Invoke(isPlayerWin ? nameof(Enable_Victory) : nameof(Enable_Defeated), 1f);
        Progress.DuelEnded(won: isPlayerWin);
        isOnGame = false;
    }

    public void Enable_Victory() => ShowBadge(vicotryBadge);
    public void Enable_Defeated() => ShowBadge(defeatedBadge);

    private void ShowBadge(SceneNode badge)
    {
        badge.Active = true;
        blackBG.Active = true;
        Tween.ScaleTo(badge, 1, 1, 0.3f);
        Invoke(nameof(readyGoHome), 1.05f);
    }

    /// <summary>From now on a tap on the badge opens the result board.</summary>
    public void readyGoHome() => isReadyToGoHome = true;

    public void victoryButton() => BadgeTapped();
    public void defeatButton() => BadgeTapped();

    private void BadgeTapped()
    {
        if (!isReadyToGoHome) return;
        Enable_ScoreBoard();
        vicotryBadge.Active = false;
        defeatedBadge.Active = false;
        blackBG.Active = false;
        isReadyToGoHome = false;
    }

    public void Enable_ScoreBoard()
    {
        ScoreBoard.Active = true;
        adService.RequestBanner();
    }

    /// <summary>The result board's home control: rewards, progress, advertisements, and the menu back.</summary>
    public void HomeButton()
    {
        // Everything the return home saves (coins, counters, the shown fighter's level) is one commit.
        using var home = Prefs.Batch();
        Bags.OfferAtHome();

        Progress.DuelCounted();

        adService.ShowBannerAds();

        // An interstitial is requested at every odd return home and shown at every even one.
        cadence.ReturnHome(adService, logLine ??= Log);

        leaderboard.Results.ReturnedHome(isPlayerWin, plusRating);

        Progress.TrialCounted();

        if (Prefs.GetInt(PrefKeys.YourLevel) == 10) maxLevel.Active = true;

        Progress.LogTrial();

        // The duel's coins are paid once: a second return home without a new duel pays nothing.
        AddMoney(coinCounter);
        coinCounter = 0;
        moneyText.text = GetMoney();

        title.Active = true;
        leftArrow.Active = true;
        rightArrow.Active = true;
        mirelTools.setScaleXY(healthAndDamageHolder, 0, 1);
        ScoreBoard.Active = false;
        mainBG.Active = true;
        coinHolder.Active = true;
        bgIcon.Active = true;
        classHolder.Active = true;
        defeatedBadge.Active = false;
        vicotryBadge.Active = false;
        foreach (var face in Table.Faces) Tween.To(face, TweenProperty.ScaleX, 0, 0);

        mirelTools.DeactivateAllNodes(enemy);
        randomEnemy.disableSantelmo();

        mirelTools.setNodeXY(Character, 0, 0.65f, false);
        mirelTools.setScaleXY(Character, 1.3f, 1.3f);
        Character.Active = true;
        button_leaderboard.Active = true;
        username_holder.Active = true;
        foreach (var card in Table.Cards) mirelTools.setScaleY(card, 0);

        isRock = isPaper = isScissor = isEndturn = false;
        // A countdown that ran out in the last turn of this duel must not make the next duel's opponent answer at once.
        isWaitingDone = false;
        isEnemyRock = isEnemyPaper = isEnemyScissor = false;
        isPlayerWin = isTurnWin = isEnemyTurnWin = isYouPickACard = false;
        isGameOver = isStartGame = isAutoWin = false;
        combat.isCritical = false;
        p1Anim.health_player1.minusRating = 0;
        p1Anim.health_player1.currentHealth = 1f;
        p1Anim.health_Enemy.currentHealth = 1f;

        stats.Active = true;
        battleButton.Active = true;
        p1Anim.goIdlePlayer();
        playerChange.enableName();
        settingButton.Active = true;

        combat.isTank = combat.isMage = combat.isFighter = false;
        combat.isEnemyTank = combat.isEnemyMage = combat.isEnemyFighter = false;
        combat.isPlayerAddDamage = combat.isEnemyAddDamage = false;

        playerChange.refresh_player();
        Bags.MenuOpened();
    }
}
