using BatoArena.Duel;
using System.Numerics;
using BatoArena.Characters;
using BatoArena.Core;
using BatoArena.Platform;

namespace BatoArena.Scene;

/// <summary>
/// What the screens show beside the game's own nodes so that a player reads them at a glance: dimming behind
/// dialogs, the result board's title, names and classes on the versus screen, the pick prompt and key hints,
/// the end-turn control greyed until a card is picked, the buy control greyed when it cannot be paid, and the
/// "not enough coins" moment of a refusal. None of it changes what the game does.
/// </summary>
public sealed partial class GameScene
{
    public SceneNode pickPrompt = null!, refusalToast = null!;
    public SceneNode victoryTitle = null!, defeatTitle = null!;

    /// <summary>A dim over everything drawn before it, while the dialog that follows it is open.</summary>
    private void DimBehind(string name, SceneNode parent, Func<bool> whileOpen)
    {
        var dim = Ui(name, parent, 0, 0, 1080, 1920, "dim");
        dim.ShownWhen = whileOpen;
    }

    /// <summary>The board says how the duel ended; after a climb it stays the plain result board.</summary>
    private void BoardTitles(SceneNode board, SceneNode plainTitle)
    {
        victoryTitle = Label("scoreTitleVictory", board, 0, 340, "VICTORY!", 96, Gold).Node;
        defeatTitle = Label("scoreTitleDefeat", board, 0, 340, "DEFEATED", 96, Color4.FromBytes(235, 96, 96)).Node;
        victoryTitle.ShownWhen = () => DuelEnded() && startGame.isPlayerWin;
        defeatTitle.ShownWhen = () => DuelEnded() && !startGame.isPlayerWin;
        plainTitle.ShownWhen = () => !DuelEnded();
    }

    private bool DuelEnded() => startGame.isGameOver && !startGame.isStartGame;

    private SceneNode[] VersusEmblems(string side, SceneNode panel)
    {
        var emblems = new SceneNode[3];
        foreach (var c in new[] { CharacterClass.Tank, CharacterClass.Fighter, CharacterClass.Mage })
            emblems[(int)c] = Ui(side + "Emblem" + c, panel, -150, 118, 76, 76, "emblem", artIndex: (int)c);
        return emblems;
    }

    /// <summary>While a card can be picked: a prompt until one is, and the keys beside the cards and controls.</summary>
    partial void BuildPickHints(SceneNode root)
    {
        pickPrompt = Label("pickPrompt", root, 0, -440, "PICK A CARD", 56, Gold, w: 600).Node;
        pickPrompt.ShownWhen = () => PickOpen() && !startGame.isYouPickACard;
        // A card's key shows while the card is in the hand: the played card, up by the stats, needs none.
        foreach (var (card, name, key, pad) in new[] { (cardRock, "keyRock", "1", "X"), (cardPaper, "keyPaper", "2", "Y"), (cardScissor, "keyScissor", "3", "B") })
        {
            float handY = card.LocalPosition.Y;
            KeyCap(name, card, 0, 160, 76, key, pad).ShownWhen = () => PickOpen() && MathF.Abs(card.LocalPosition.Y - handY) < 1;
        }
        KeyCap("keyEndTurn", root, 285, -535, 170, "SPACE", "A").ShownWhen = PickOpen;
        // Above the take-back control, clear of the played card beside it.
        KeyCap("keyUndo", resetCardNode, -25, 84, 290, "BACKSPACE", "SELECT").ShownWhen = PickOpen;
    }

    /// <summary>A hint beside a control: the key that presses it, or the pad's button while the pad was used last.</summary>
    private SceneNode KeyCap(string name, SceneNode parent, float x, float y, float w, string key, string padButton)
    {
        var cap = Ui(name, parent, x, y, w, 60, "keycap");
        var label = cap.AddText(ctx.Hints.PadLast ? padButton : key);
        label.FontSize = 44;
        ctx.Hints.Changed += padLast => label.text = padLast ? padButton : key;
        return cap;
    }

    /// <summary>The duel screen is up, the hand is dealt and the turn is still the player's to play.</summary>
    private bool PickOpen() =>
        hud.LocalScale.X > 0.5f && endTurnNode.ActiveInHierarchy && !startGame.IsEndTurn && !startGame.isGameOver
        && cardScissor.LocalScale.X > 0.99f;

    private void WireLooks()
    {
        // The versus screen names both fighters and shows their classes, from the duel's own name plates and emblems.
        vsPlayerName.Node.TextFrom = playerNameLabel;
        vsEnemyName.Node.TextFrom = enemyNameLabel;
        // The opponent is known once the search is over.
        vsEnemyName.Node.ShownWhen = () => !loadingNode.Active;
        var playerEmblems = new[] { emblemTankPlayer, emblemFighterPlayer, emblemMagePlayer };
        var enemyEmblems = new[] { emblemTankEnemy, emblemFighterEnemy, emblemMageEnemy };
        for (int i = 0; i < 3; i++)
        {
            var p = playerEmblems[i];
            var e = enemyEmblems[i];
            vsPlayerEmblems[i].ShownWhen = () => p.Active;
            vsEnemyEmblems[i].ShownWhen = () => e.Active && !loadingNode.Active;
        }

        // END TURN reads as ready only once a card is picked (it still ends a turn without one, as the rules allow).
        endTurnNode.LooksEnabled = () => startGame.isYouPickACard;
        // A price the wallet cannot pay greys the buy control; a press still plays the refusal.
        buyButtonNode.LooksEnabled = () => ctx.Prefs.GetInt(PrefKeys.CurrentMoney) >= changePlayer.CharacterPrice;
        // Likewise the upgrade box's confirm when the next level costs more than the wallet holds.
        upgradeConfirm.LooksEnabled = () => ctx.Prefs.GetInt(PrefKeys.CurrentMoney) >= changePlayer.UpgradePrice;

        BuildRefusalToast();
        changePlayer.refusalShown = ShowRefusal;
    }

    private float buyPriceX, upgradePriceX;

    // Over the menu the refusal takes the title's place for its moment: the title needs no reading then, and
    // everything a player weighs (the stats, the price, the controls) stays in view. In the upgrade box it
    // stands above the box's title.
    private const float RefusalOnMenuY = 785, RefusalInBoxY = 235;

    private void BuildRefusalToast()
    {
        refusalToast = Ui("notEnoughCoins", host.CanvasRoot, 0, RefusalOnMenuY, 700, 110, "toast", active: false);
        var bagShown = titleNode.ShownWhen;
        titleNode.ShownWhen = () => (bagShown?.Invoke() ?? true) && (!refusalToast.Active || upgradeBox.Active);
        refusalToast.AddFade();
        var l = refusalToast.AddText("NOT ENOUGH COINS");
        l.FontSize = 54;
        buyPriceX = priceLabel.Node.LocalPosition.X;
        upgradePriceX = upgradePriceLabel.Node.LocalPosition.X;
    }

    /// <summary>A refused purchase or upgrade: the price shakes and the toast says why, for about a second.</summary>
    private void ShowRefusal()
    {
        var tween = ctx.Tweener;
        bool box = upgradeBox.Active;
        Shake(box ? upgradePriceLabel.Node : priceLabel.Node, box ? upgradePriceX : buyPriceX);
        refusalToast.LocalPosition = new Vector3(0, box ? RefusalInBoxY : RefusalOnMenuY, 0);
        refusalToast.Active = true;
        refusalToast.LocalScale = new Vector3(0.7f, 0.7f, 1);
        refusalToast.Fade!.alpha = 1;
        tween.ScaleTo(refusalToast, 1, 1, 0.18f, ease: Ease.BounceOut);
        tween.FadeTo(refusalToast, 0, 0.3f, delay: 1.0f, onComplete: () => refusalToast.Active = false);
    }

    private void Shake(SceneNode node, float restX)
    {
        var tween = ctx.Tweener;
        float[] steps = { 22, -18, 12, -6, 0 };
        int i = 0;
        void Next()
        {
            if (i >= steps.Length) return;
            float x = restX + steps[i++];
            tween.To(node, TweenProperty.LocalX, x, 0.045f, onComplete: Next);
        }
        Next();
    }
}
