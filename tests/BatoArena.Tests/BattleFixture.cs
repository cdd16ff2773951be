using BatoArena.Duel;
using BatoArena.Battle;
using BatoArena.Characters;
using BatoArena.Core;
using BatoArena.Platform;
using BatoArena.Scene;

namespace BatoArena.Tests;

/// <summary>A started game with helpers to put fighters in the slots and to land strikes by hand.</summary>
internal sealed class BattleFixture : IDisposable
{
    public const int Wamok = 0, Abdul = 1, Hylos = 2, Golem = 4, Zorvik = 5, Elsa = 7, Ado = 8, Dragon = 9, Cat = 14, Panday = 17, Taba = 18;

    private BattleFixture(HeadlessGame game)
    {
        Game = game;
        Scene = game.Scene!;
    }

    public HeadlessGame Game { get; }
    public GameScene Scene { get; }
    public playerScript PlayerSide => Scene.playerCombatant;
    public playerScript EnemySide => Scene.enemyCombatant;
    public StartGame StartGame => Scene.startGame;
    public Duel.Combat Combat => Scene.duelCombat;
    public ChangePlayer Change => Scene.changePlayer;
    public healthScript PlayerBar => Scene.playerBar;
    public enemyHealthScrip EnemyBar => Scene.enemyBar;
    public RecordingAudioOutput Audio => Game.Audio!;
    public RecordingLeaderboardService Service => Game.Leaderboard!;

    public static BattleFixture Start(bool online = true) =>
        new(HeadlessGame.Start(new GameOptions { Seed = 7, Online = online }));

    public void ShowPlayer(int slot)
    {
        for (int i = 0; i < Roster.Count; i++) Scene.playerSlots[i].Active = i == slot;
    }

    public void ShowEnemy(int slot)
    {
        for (int i = 0; i < Roster.Count; i++) Scene.enemySlots[i].Active = i == slot;
    }

    /// <summary>Both sides ready as the versus screen leaves them: the player's stats from the browser, a level-1 opponent.</summary>
    public void Prepare(int playerSlot, int enemySlot, float playerHealth = 1000, float playerAttack = 100)
    {
        ShowPlayer(playerSlot);
        PlayerSide.goIdlePlayer(); // as the browser does when it shows a fighter
        this.Change.p_health = playerHealth;
        this.Change.p_attack = playerAttack;
        PlayerSide.ON_START_BATTLE();
        ShowEnemy(enemySlot);
        EnemySide.onRandomEnemy();
    }

    public void SetClasses(CharacterClass player, CharacterClass enemy)
    {
        this.Combat.isTank = player == CharacterClass.Tank;
        this.Combat.isMage = player == CharacterClass.Mage;
        this.Combat.isFighter = player == CharacterClass.Fighter;
        this.Combat.isEnemyTank = enemy == CharacterClass.Tank;
        this.Combat.isEnemyMage = enemy == CharacterClass.Mage;
        this.Combat.isEnemyFighter = enemy == CharacterClass.Fighter;
    }

    /// <summary>The opponent won the turn and strikes the player; <paramref name="draws"/> are the roll and any later draws.</summary>
    public void EnemyStrikes(params int[] draws)
    {
        StartGame.isTurnWin = false;
        Game.Random.ForceNext(draws);
        PlayerSide.animate_hit();
    }

    /// <summary>The player won the turn and strikes the opponent.</summary>
    public void PlayerStrikes(params int[] draws)
    {
        StartGame.isTurnWin = true;
        Game.Random.ForceNext(draws);
        EnemySide.animate_hit();
    }

    /// <summary>Single-precision growth, one factor at a time: all the 1.25s first, then all the 1.2s.</summary>
    public static float StepByStep(int value, int quarters, int fifths)
    {
        float v = value;
        for (int i = 0; i < quarters; i++) v = v * 1.25f;
        for (int i = 0; i < fifths; i++) v = v * 1.2f;
        return v;
    }

    public void Dispose() => Game.Dispose();
}
