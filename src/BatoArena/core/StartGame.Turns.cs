using BatoArena.Characters;
using BatoArena.Duel;
using BatoArena.Platform;

namespace BatoArena.Core;

// One turn: the deal, the player's pick, the opponent's hidden card, the comparison, the strike, the next turn; and the turn timer.
public sealed partial class StartGame
{
    private const float AtOnce = CardTable.AtOnce;

    private CardTable? table;
    /// <summary>The cards on the table and how they move (made with the scene, see Start).</summary>
    public CardTable Table => table ??= new CardTable(Tween, card_rock, card_paper, card_scissor, enemyBackCard, enemyRock, enemyPaper, enemyScissor);

    public const string TimesUp = TurnClock.TimesUp;

    /// <summary>
    /// The control that takes the pick back, when the scene has one that should only be seen while a pick
    /// can be taken back: shown by a pick, hidden when the pick is taken back or the turn ends.
    /// </summary>
    public SceneNode? resetCardControl;

    // ---- the deal ------------------------------------------------------------------------------

    public void suffle_rock() => Deal(card_rock);
    public void suffle_paper() => Deal(card_paper);
    public void suffle_scissor() => Deal(card_scissor);

    // A card picked before its deal is dealt into the hand all the same, then goes out to the table,
    // so the table always ends up showing the pick.
    private void Deal(SceneNode card) => Table.Deal(card, DealtFor(card));

    // One completion a card, made once (with the scene, see Start): a deal makes no garbage.
    private Action? rockDealt, paperDealt, scissorDealt;

    private Action DealtFor(SceneNode card) =>
        ReferenceEquals(card, card_rock) ? rockDealt ??= () => Dealt(card_rock)
        : ReferenceEquals(card, card_paper) ? paperDealt ??= () => Dealt(card_paper)
        : scissorDealt ??= () => Dealt(card_scissor);

    private void Dealt(SceneNode card)
    {
        if (IsPicked(card)) Table.Place(card, played: true, CardTable.CardMove);
    }

    private bool IsPicked(SceneNode card) =>
        ReferenceEquals(card, card_rock) ? isRock : ReferenceEquals(card, card_paper) ? isPaper : isScissor;

    // ---- the player's pick ---------------------------------------------------------------------

    public void select_rock() => Pick(rock: true, paper: false, scissor: false);
    public void select_paper() => Pick(rock: false, paper: true, scissor: false);
    public void select_scissor() => Pick(rock: false, paper: false, scissor: true);

    private void Pick(bool rock, bool paper, bool scissor)
    {
        if (isEndturn) return;
        isRock = rock;
        isPaper = paper;
        isScissor = scissor;
        isYouPickACard = true;
        forSound.cardPickSound();
        PlaceUnlessDealing(card_rock, nameof(suffle_rock), rock);
        PlaceUnlessDealing(card_paper, nameof(suffle_paper), paper);
        PlaceUnlessDealing(card_scissor, nameof(suffle_scissor), scissor);
        if (resetCardControl != null) resetCardControl.Active = true;
    }

    /// <summary>A card whose deal is still to come is left to the deal, which ends where the pick says.</summary>
    private void PlaceUnlessDealing(SceneNode card, string deal, bool played)
    {
        if (Game.Scheduler.IsPending(this, deal)) return;
        Table.Place(card, played, CardTable.CardMove);
    }

    /// <summary>Takes the pick back: all three cards to the hand, no pick.</summary>
    public void reset_card()
    {
        if (isEndturn) return;
        Table.ToHand(CardTable.CardMove);
        isRock = isPaper = isScissor = false;
        isEnemyRock = isEnemyPaper = isEnemyScissor = false;
        isYouPickACard = false;
        isTurnWin = false;
        if (resetCardControl != null) resetCardControl.Active = false;
    }

    // ---- ending the turn and the opponent's card -----------------------------------------------

    /// <summary>The end-turn control, or 1 s after the countdown ran out.</summary>
    public void end_Turn()
    {
        if (!isEndturn)
        {
            isEndturn = true;
            endTurn.Active = false;
            goEnemyTurn();
            CancelInvoke(nameof(startTimer));
            CancelInvoke(nameof(toStartTimer));
            deactiveTimerText();
            cardTapal.Active = true;
            if (resetCardControl != null) resetCardControl.Active = false;
        }

        if (Progress.HelpsThisTurn()) isAutoWin = true;
    }

    /// <summary>After a time-out the opponent plays at once; otherwise it "thinks" 1 or 2 seconds.</summary>
    public void goEnemyTurn()
    {
        if (isWaitingDone) enemyTurn();
        else Invoke(nameof(enemyTurn), Random.Range(1, 3));
    }

    /// <summary>The opponent's face-down card slides onto the table.</summary>
    public void enemyTurn()
    {
        Table.BackCardPlayed();
        Invoke(nameof(flipEnemyCard), 0.675f);
    }

    /// <summary>Turns the opponent's card over: a random face, or the scripted one when the player picked a card.</summary>
    public void flipEnemyCard()
    {
        Table.BackCardTurned();
        Log(isAutoWin ? "isAutoWin == True" : "isAutoWin == False");

        if (!OpponentFace.IsScripted(isAutoWin, isYouPickACard))
        {
            enemyCard[Random.Range(0, enemyCard.Length)].Active = true;
        }
        else
        {
            FaceNode(OpponentFace.Scripted(PlayerCard, Progress.ScriptedPlayerWins())).Active = true;
        }

        Progress.TurnPlayed();

        RevealFace(enemyRock, rock: true, paper: false, scissor: false);
        RevealFace(enemyPaper, rock: false, paper: true, scissor: false);
        RevealFace(enemyScissor, rock: false, paper: false, scissor: true);

        if (isYouPickACard) Invoke(nameof(winOrLose), 1.15f);
        else Invoke(nameof(skip), 1.15f);
    }

    private SceneNode FaceNode(Card face) => face switch { Card.Rock => enemyRock, Card.Paper => enemyPaper, _ => enemyScissor };

    private void RevealFace(SceneNode face, bool rock, bool paper, bool scissor)
    {
        if (!face.Active) return;
        Table.Reveal(face);
        isEnemyRock = rock;
        isEnemyPaper = paper;
        isEnemyScissor = scissor;
    }

    // ---- the comparison and the strike ---------------------------------------------------------

    // The flags as cards; a turn compared has a pick and a face.
    private Card PlayerCard => isRock ? Card.Rock : isPaper ? Card.Paper : Card.Scissors;
    private Card EnemyCard => isEnemyRock ? Card.Rock : isEnemyPaper ? Card.Paper : Card.Scissors;
    private SceneNode PlayerCardNode => isRock ? card_rock : isPaper ? card_paper : card_scissor;

    public void winOrLose()
    {
        switch (TurnResolution.Of(PlayerCard, EnemyCard).Striker)
        {
            case Striker.Nobody:
                // A draw: nobody is hit.
                Invoke(nameof(RestartRound), 0.5f);
                break;
            case Striker.Opponent:
                isTurnWin = false;
                isEnemyTurnWin = true;
                Table.Highlight(FaceNode(EnemyCard));
                Invoke(nameof(YouLose), 0.5f);
                break;
            default:
                isTurnWin = true;
                isEnemyTurnWin = false;
                Table.Highlight(PlayerCardNode);
                Invoke(nameof(YouWin), 0.5f);
                break;
        }
    }

    /// <summary>The player's fighter plays the attack of its winning card.</summary>
    public void YouWin()
    {
        if (isRock) p1Anim.animate_rock();
        else if (isPaper) p1Anim.animate_paper();
        else p1Anim.animate_scissor();
    }

    /// <summary>The opponent's fighter plays the attack of its winning face.</summary>
    public void YouLose() => EnemyAttack();

    /// <summary>No card was picked: the opponent wins the turn with whatever it showed, without a highlight.</summary>
    public void skip()
    {
        isEnemyTurnWin = true;
        EnemyAttack();
    }

    private void EnemyAttack()
    {
        if (isEnemyPaper) enemyHolderAnimation.animate_paper();
        else if (isEnemyRock) enemyHolderAnimation.animate_rock();
        else if (isEnemyScissor) enemyHolderAnimation.animate_scissor();
    }

    /// <summary>The strike moment of an attack: the loser of the turn is hit.</summary>
    public void HIT_animation()
    {
        if (isTurnWin) enemyHolderAnimation.animate_hit();
        if (isEnemyTurnWin) p1Anim.animate_hit();
    }

    /// <summary>Closes the turn: the result after a knockout, else the table is set for the next turn.</summary>
    public void RestartRound()
    {
        if (isGameOver)
        {
            MatchEnd();
            return;
        }
        if (!isEndturn) return;

        isTurnWin = isEnemyTurnWin = isYouPickACard = false;
        isRock = isPaper = isScissor = false;
        isEnemyRock = isEnemyPaper = isEnemyScissor = false;
        isEndturn = false;

        Table.ToHand(AtOnce);
        Table.FacesPutAway();
        Table.BackCardWaiting();
        Table.ScaleFaces(1);
        foreach (var card in Table.Cards) Tween.ScaleTo(card, 1, 1, AtOnce);

        Invoke(nameof(endTurnDone), 0.5f);
        Invoke(nameof(toStartTimer), 5f);

        isWaitingDone = false;
    }

    /// <summary>The end-turn control comes back and the cards can be picked again.</summary>
    public void endTurnDone()
    {
        endTurn.Active = true;
        cardTapal.Active = false;
        isEndturn = false;
    }


    // ---- the turn timer ------------------------------------------------------------------------

    /// <summary>Starts a countdown from 6: "5" at once, then one a second.</summary>
    public void toStartTimer()
    {
        isWaitingDone = false;
        countdownStartValue = TurnClock.StartValue;
        timer.Node.Active = true;
        InvokeRepeating(nameof(startTimer), TurnClock.FirstTick, TurnClock.TickEvery);
    }

    public void startTimer()
    {
        (countdownStartValue, bool up) = TurnClock.Tick(countdownStartValue);
        timer.text = NumberFormat.Int(countdownStartValue);
        if (!up) return;

        timer.text = TimesUp;
        isWaitingDone = true;
        Invoke(nameof(end_Turn), TurnClock.EndTurnAfter);
        CancelInvoke(nameof(startTimer));
        Invoke(nameof(deactiveTimerText), TurnClock.HideAfter);
    }

    public void deactiveTimerText() => timer.Node.Active = false;
}
