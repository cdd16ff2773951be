using BatoArena.Characters;
using BatoArena.Core;
using BatoArena.Platform;
using BatoArena.Scene;

namespace BatoArena.Tests;

/// <summary>A headless game with the moves a player makes in a duel, for the duel, turn and match-end tests.</summary>
public sealed class DuelDriver : IDisposable
{
    public HeadlessGame Game { get; }
    public StartGame Start => Game.Component<StartGame>();
    public GameScene Scene => Game.Scene!;
    public Duel.Combat Combat => Scene.duelCombat;
    public Characters.ChangePlayer Change => Scene.changePlayer;
    public Battle.healthScript PlayerBar => Scene.playerBar;
    public Battle.enemyHealthScrip EnemyBar => Scene.enemyBar;
    public Minigame.Bird Bird => Scene.bird;

    public DuelDriver(bool online = true, int seed = 7, Action<PreferenceStore>? prefs = null)
    {
        Game = HeadlessGame.Start(new GameOptions { Seed = seed, Online = online }, startScene: false);
        prefs?.Invoke(Game.Prefs);
        Game.Host.StartScene();
    }

    /// <summary>A game whose introductory period is over, so every opponent card is drawn at random.</summary>
    public static DuelDriver Veteran(bool online = true, int seed = 7) =>
        new(online, seed, p => { p[PrefKeys.Trial] = 10; p[PrefKeys.FirstBattle] = 10; });

    public void Advance(double seconds) => Game.Advance(seconds);

    /// <summary>Steps game time in small steps until the condition holds; fails after <paramref name="limit"/> seconds.</summary>
    public void AdvanceUntil(Func<bool> condition, double limit = 60, string what = "the condition")
    {
        double end = Game.Time + limit;
        while (!condition())
        {
            if (Game.Time > end) throw new Xunit.Sdk.XunitException($"Timed out in game time waiting for {what}.");
            Game.Advance(0.01);
        }
    }

    /// <summary>From the menu to the first turn of a duel: the battle control, the versus screen, the duel screen.</summary>
    public void OpenDuel(int versusSeconds = 1)
    {
        Game.Random.ForceNext(versusSeconds);
        Game.Press("battleButton");
        Advance(versusSeconds + 2.3 + 0.5);
        Assert.True(Start.IsOnGame, "the duel screen should be open");
    }

    /// <summary>Picks a card by its control: 0 rock, 1 paper, 2 scissors; a card still to be dealt is waited for, as a player would.</summary>
    public void Pick(int card)
    {
        string name = CardName(card);
        for (int i = 0; i < 180 && !Game.CanPress(name); i++) Game.Host.Update(1.0 / 60);
        Game.Press(name);
    }

    public static string CardName(int card) => card switch { 0 => "card_rock", 1 => "card_paper", _ => "card_scissor" };

    /// <summary>
    /// Ends the turn by the control with the opponent thinking 1 s and, when given, the face it shows
    /// (0 rock, 1 paper, 2 scissors) when that face is drawn at random.
    /// </summary>
    public void EndTurn(int? randomFace = null)
    {
        if (randomFace is int f) Game.Random.ForceNext(1, f);
        else Game.Random.ForceNext(1);
        Game.Press("endTurn");
    }

    /// <summary>Who won the turn, read when the comparison has been made (or the skip), before the next turn.</summary>
    public (bool PlayerWon, bool EnemyWon) PlayOutTurn()
    {
        bool player = false, enemy = false;
        AdvanceUntil(() =>
        {
            player |= this.Start.isTurnWin;
            enemy |= this.Start.isEnemyTurnWin;
            return !Start.IsEndTurn || Scene.victoryBadge.Active || Scene.defeatBadge.Active;
        }, 30, "the end of the turn");
        return (player, enemy);
    }

    /// <summary>The next turn is open, or the duel has ended.</summary>
    public bool DuelOver => this.Start.isGameOver;

    /// <summary>Plays turns with the given card until a knockout; returns the winners of the turns in order.</summary>
    public List<bool> PlayToKnockout(int card = 0, int maxTurns = 60)
    {
        var won = new List<bool>();
        while (!this.Start.isGameOver)
        {
            if (won.Count >= maxTurns) throw new Xunit.Sdk.XunitException("No knockout.");
            AdvanceUntil(() => Game.CanPress("endTurn"), 10, "the end-turn control");
            Pick(card);
            EndTurn();
            var (p, _) = PlayOutTurn();
            won.Add(p);
        }
        return won;
    }

    /// <summary>From a knockout to the result board: waits for the badge and taps it once it can be tapped.</summary>
    public void ToScoreBoard()
    {
        AdvanceUntil(() => Scene.victoryBadge.Active || Scene.defeatBadge.Active, 20, "the result badge");
        Advance(1.1);
        Game.Press(Scene.victoryBadge.Active ? "vicotryBadge" : "defeatedBadge");
        Assert.True(Scene.scoreBoard.Active);
    }

    public void GoHome() => Game.Press("homeButton");

    public void Dispose() => Game.Dispose();
}
