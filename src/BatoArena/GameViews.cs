using BatoArena.Core;
using BatoArena.Platform;
using BatoArena.Scene;

namespace BatoArena;

// What a player sees of a game, for the tools that play it (the autoplayers, the gallery, the bench): read-only
// views of the screens, the menu, the duel and the climb, named after what the game does, so that no tool needs
// the scene's fields. Each view reads the game's own objects when asked; none keeps a copy.

/// <summary>What covers the game now: the notices, windows and boards a player has to deal with first.</summary>
public sealed class ScreenView
{
    private readonly GameHost host;
    private readonly GameScene scene;

    internal ScreenView(GameHost host, GameScene scene)
    {
        this.host = host;
        this.scene = scene;
    }

    /// <summary>A notice about the save (it covers everything else until its OK is pressed).</summary>
    public bool SaveNotice => scene.saveNoticePanel.ActiveInHierarchy;
    /// <summary>The window that asks for the player's name.</summary>
    public bool NameWindow => scene.displayNameNode.ActiveInHierarchy;
    /// <summary>The result board of a duel or a climb.</summary>
    public bool ResultBoard => scene.scoreBoard.ActiveInHierarchy;
    /// <summary>The control of the result badge shown (victory or defeat), or null when neither is.</summary>
    public string? ResultBadge =>
        scene.victoryBadge.ActiveInHierarchy ? scene.victoryBadge.Name : scene.defeatBadge.ActiveInHierarchy ? scene.defeatBadge.Name : null;
    /// <summary>A full-screen advertisement.</summary>
    public bool Advertisement => scene.adInterstitial.ActiveInHierarchy;
    /// <summary>The box that asks to confirm an upgrade.</summary>
    public bool UpgradeBox => scene.upgradeBox.ActiveInHierarchy;

    /// <summary>The text in the name window's field; set, it is put there whole, as a paste would.</summary>
    public string NameEntry
    {
        get => scene.nameInputField.Text;
        set => scene.nameInputField.Text = value;
    }

    /// <summary>Types into the name window's field, key by key, as a player would.</summary>
    public void TypeName(string text) => host.TypeInto(scene.nameInputField, text);
}

/// <summary>The menu: the fighter shown, what an upgrade costs, the bag of bonus coins.</summary>
public sealed class MenuView
{
    private readonly GameHost host;
    private readonly GameScene scene;

    internal MenuView(GameHost host, GameScene scene)
    {
        this.host = host;
        this.scene = scene;
    }

    /// <summary>The roster index of the fighter the menu shows.</summary>
    public int ShownFighter => scene.changePlayer.ShownIndex;
    /// <summary>What upgrading the shown fighter costs.</summary>
    public int UpgradePrice => scene.changePlayer.UpgradePrice;

    /// <summary>The control that takes the bag of bonus coins (the bag or one of its parts), or null when none can be pressed.</summary>
    public string? BonusBag
    {
        get
        {
            var bag = scene.bagOfCoinsNode;
            if (!bag.ActiveInHierarchy) return null;
            if (bag.Control != null && host.IsPressable(bag)) return bag.Name;
            var children = bag.Children;
            for (int i = 0; i < children.Count; i++)
                if (children[i].Control != null && host.IsPressable(children[i])) return children[i].Name;
            return null;
        }
    }
}

/// <summary>The duel under way: its screen, its turn, its countdown and how it ended.</summary>
public sealed class DuelView
{
    private readonly GameScene scene;
    private readonly StartGame start;

    internal DuelView(GameScene scene)
    {
        this.scene = scene;
        start = scene.startGame;
    }

    /// <summary>What the countdown shows when the time of a turn has run out.</summary>
    public const string TimesUp = StartGame.TimesUp;

    /// <summary>The duel screen is open (after the versus screen, until the way home).</summary>
    public bool OnScreen => start.IsOnGame;
    /// <summary>The turn has been ended and is playing out.</summary>
    public bool TurnEnding => start.IsEndTurn;
    /// <summary>The end-turn control is shown.</summary>
    public bool EndTurnShown => scene.endTurnNode.ActiveInHierarchy;
    /// <summary>A fighter has been knocked out (the climb's crash sets it too).</summary>
    public bool Over => start.isGameOver;
    /// <summary>The result badge may be pressed to go on to the board.</summary>
    public bool ReadyToGoHome => start.IsReadyToGoHome;
    public bool PlayerWon => start.isPlayerWin;
    /// <summary>The coins and the rating change of the ended duel.</summary>
    public int Coins => start.coinCounter;
    public int RatingChange => start.plusRating;
    public int OpponentLevel => start.combat.int_enemyLevel;

    /// <summary>The roster index of the opponent shown (0 when none is).</summary>
    public int Opponent
    {
        get
        {
            var slots = scene.enemySlots;
            for (int i = 0; i < slots.Length; i++) if (slots[i].Active) return i;
            return 0;
        }
    }

    /// <summary>What the countdown reads, and whether it is shown.</summary>
    public string Countdown => start.timer.text;
    public bool CountdownShown => start.timer.Node.Active;

    /// <summary>How large the player's card is drawn (0 rock, 1 paper, 2 scissors): 1 at rest, more while it wins.</summary>
    public float CardScale(int card) => (card == 0 ? scene.cardRock : card == 1 ? scene.cardPaper : scene.cardScissor).LocalScale.X;

    /// <summary>The number of a strike shows over one of the fighters.</summary>
    public bool StrikeShown => scene.canvasText.alpha > 0.5f || scene.canvasTextOnEnemy.alpha > 0.5f;
}

/// <summary>The climb under way: the figure's height, the score, the crash, and the simple rule's next tap.</summary>
public sealed class ClimbView
{
    private readonly GameScene scene;
    private readonly StartGame start;

    internal ClimbView(GameScene scene)
    {
        this.scene = scene;
        start = scene.startGame;
    }

    /// <summary>The figure is in the air: the climb has started, the first jump is made and it has not landed.</summary>
    public bool InTheAir => start.isStartGame && !start.ScoreBoard.Active && scene.bird.rb.useGravity;
    /// <summary>The figure has crashed (or the climb is otherwise at an end).</summary>
    public bool Over => start.isGameOver;
    /// <summary>The board after the landing.</summary>
    public bool BoardShown => start.ScoreBoard.Active;
    public int Score => start.PlayerScript.counter;
    /// <summary>How far the figure stands above where it started, in world units.</summary>
    public float Height => scene.climberBody.Position.Y - GameScene.ClimberStartY;

    /// <summary>What the figure last crashed into (an obstacle's part or the wall), forgotten once read; null when it did not.</summary>
    public string? TakeCrash()
    {
        var what = scene.bird.CrashedInto;
        scene.bird.CrashedInto = null;
        return what;
    }

    /// <summary>The simple rule's tap to make now (+1 the right half, -1 the left) and how long to wait before the next.</summary>
    public (int Side, float Wait) PlanTap() => ClimbRule.Plan(scene);
}
