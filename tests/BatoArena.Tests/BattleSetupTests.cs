/*
 * Checks what is in place before the first strike: the player's animations, class, emblem, name
 * and stats, and the knockout figures that replace a fallen fighter. ShowPlayer picks the figure,
 * goIdlePlayer derives the animation names from it, and ON_START_BATTLE copies the browser's stats
 * into Combat and fills the bar. Class, emblem and name depend on a fighter being shown, while the
 * stats do not.
 */
using BatoArena.Duel;
using BatoArena.Battle;
using BatoArena.Characters;
using static BatoArena.Tests.BattleFixture;

namespace BatoArena.Tests;

public class BattleSetupTests
{
    [Theory]
    [InlineData(Wamok, "p1", "Bibeng Duck", CharacterClass.Fighter)]
    [InlineData(Abdul, "p2", "Aboo Abdul", CharacterClass.Mage)]
    [InlineData(Hylos, "p3", "Centaur", CharacterClass.Tank)]
    [InlineData(Elsa, "p9", "Serena", CharacterClass.Mage)]
    [InlineData(Ado, "p10", "Two Punch Man", CharacterClass.Fighter)]
    [InlineData(Dragon, "p8", "Karag", CharacterClass.Fighter)]
    [InlineData(Taba, "p19", "Taba", CharacterClass.Tank)]
    public void The_shown_fighter_gives_the_player_its_animations_class_emblem_and_name(int slot, string code, string name, CharacterClass cls)
    {
        using var f = BattleFixture.Start();
        // The shown figure alone decides the code, and the code is the prefix of each animation
        // name: p3 gives p3Rock, p3Paper, p3Scissor, p3Idle and p3Hit.
        f.ShowPlayer(slot);
        f.PlayerSide.goIdlePlayer();
        Assert.Equal(code, f.PlayerSide.playerName);
        Assert.Equal(new[] { code + "Rock", code + "Paper", code + "Scissor", code + "Idle", code + "Hit" },
            new[] { f.PlayerSide.rock_animation, f.PlayerSide.paper_animation, f.PlayerSide.scissor_animation, f.PlayerSide.idle_animation, f.PlayerSide.hit_animation });
        Assert.Equal(code + "Idle", f.Scene.playerAnimator.CurrentState);

        f.PlayerSide.ON_START_BATTLE();
        // Exactly one class flag and one emblem may be on. Mind the order: the flags are listed
        // Tank, Mage, Fighter and the emblems Tank, Fighter, Mage.
        Assert.Equal((cls == CharacterClass.Tank, cls == CharacterClass.Mage, cls == CharacterClass.Fighter),
            (f.Combat.isTank, f.Combat.isMage, f.Combat.isFighter));
        Assert.Equal((cls == CharacterClass.Tank, cls == CharacterClass.Fighter, cls == CharacterClass.Mage),
            (f.Scene.emblemTankPlayer.Active, f.Scene.emblemFighterPlayer.Active, f.Scene.emblemMagePlayer.Active));
        Assert.Equal(name, f.Scene.playerNameLabel.text);
    }

    [Fact]
    public void The_versus_screen_copies_the_browsers_stats_and_fills_the_players_bar()
    {
        using var f = BattleFixture.Start();
        f.Change.p_health = 512.5f;
        f.Change.p_attack = 177.25f;
        f.PlayerSide.ON_START_BATTLE();
        // p_health goes into both current and default health, which is why the bar starts at 1.
        // The model keeps 512.5 and 177.25 unrounded; just the shown number becomes 513.
        Assert.Equal((512.5f, 512.5f, 177.25f), (f.Combat.playerHealth, f.Combat.default_playerHealth, f.Combat.default_damage_player));
        Assert.Equal("513", f.Scene.playerHealthOnBar.text);
        Assert.Equal(1f, f.Scene.playerBarFill.Image!.fillAmount);
        Assert.Equal(healthScript.Healthy, f.Scene.playerBarFill.Image!.color);
    }

    [Fact]
    public void With_no_fighter_shown_the_versus_screen_still_fills_the_bar_but_keeps_name_class_and_emblems()
    {
        using var f = BattleFixture.Start();
        // Prepare first leaves Dragon's name, class and emblem behind. With no fighter shown
        // afterwards, these must survive while the health changes to 700.
        f.Prepare(Dragon, Golem);
        f.ShowPlayer(-1);
        f.Change.p_health = 700;
        f.PlayerSide.ON_START_BATTLE();
        Assert.Equal(700f, f.Combat.playerHealth);
        Assert.Equal("700", f.Scene.playerHealthOnBar.text);
        Assert.Equal("p8", f.PlayerSide.playerName);
        Assert.True(f.Combat.isFighter);
        Assert.True(f.Scene.emblemFighterPlayer.Active);
        Assert.Equal("Karag", f.Scene.playerNameLabel.text);
    }

    [Fact]
    public void The_scene_starts_with_both_damage_texts_hidden_and_the_first_fighters_animations()
    {
        using var f = BattleFixture.Start();
        Assert.Equal(0f, f.Scene.canvasText.alpha);
        Assert.Equal(0f, f.Scene.canvasTextOnEnemy.alpha);
        Assert.Equal("p1Idle", f.PlayerSide.idle_animation);
        // The opponent has no code yet, so the bare suffix remains, whereas the player already has
        // fighter 0 and its p1 prefix.
        Assert.Equal("Idle", f.EnemySide.idle_animation); // no opponent shown yet
    }

    [Fact]
    public void Knockout_figures_take_the_fallen_fighters_place_and_the_home_button_hides_both()
    {
        using var f = BattleFixture.Start();
        f.Prepare(Elsa, Taba);
        f.PlayerSide.animate_dead_player();
        Assert.False(f.Scene.characterHolder.Active);
        Assert.True(f.Scene.playerDeadNode.Active);
        // The figure is chosen by the slot of the fallen fighter, so ArtIndex must equal the slot
        // given to Prepare.
        Assert.Equal(Elsa, f.Scene.playerDeadNode.ArtIndex);

        f.EnemySide.animate_dead_enemy();
        Assert.All(f.Scene.enemySlots, s => Assert.False(s.Active));
        Assert.True(f.Scene.enemyDeadNode.Active);
        Assert.Equal(Taba, f.Scene.enemyDeadNode.ArtIndex);

        // One call on EnemySide hides the player's figure as well as the opponent's.
        f.EnemySide.disableSantelmo();
        Assert.False(f.Scene.playerDeadNode.Active);
        Assert.False(f.Scene.enemyDeadNode.Active);
    }
}
