using BatoArena.Battle;
using BatoArena.Characters;
using BatoArena.Core;
using BatoArena.Platform;

namespace BatoArena.Scene;

public sealed partial class GameScene
{
    /// <summary>The duel's controls, and the animation events that lead from the fighters back to the turn cycle.</summary>
    partial void WireDuel()
    {
        var g = startGame;

        battleButtonNode.Control = new ControlBinding(g, nameof(StartGame.battle));
        cardRock.Control = new ControlBinding(g, nameof(StartGame.select_rock));
        cardPaper.Control = new ControlBinding(g, nameof(StartGame.select_paper));
        cardScissor.Control = new ControlBinding(g, nameof(StartGame.select_scissor));
        resetCardNode.Control = new ControlBinding(g, nameof(StartGame.reset_card));
        g.resetCardControl = resetCardNode;
        endTurnNode.Control = new ControlBinding(g, nameof(StartGame.end_Turn));
        victoryBadge.Control = new ControlBinding(g, nameof(StartGame.victoryButton));
        defeatBadge.Control = new ControlBinding(g, nameof(StartGame.defeatButton));
        homeButton.Control = new ControlBinding(g, nameof(StartGame.HomeButton));

        // Menu nodes the duel hides that nothing shows again by name come back through what they stand for:
        // the fighter's stand is part of the menu backdrop, and the name area is the plate the browser shows again.
        g.player = menuBackdrop;
        g.characterNames = charAcName;

        if (playerCombatant is null || enemyCombatant is null) return;
        g.p1Anim = playerCombatant;
        g.combat = duelCombat;
        g.randomEnemy = enemyCombatant;
        g.enemyHolderAnimation = enemyCombatant;

        // Every attack strikes at its impact frame, and every hit (the knockout one included) ends in backToIdle,
        // so the turn always closes and the result always comes.
        foreach (var (animator, combatant) in new[] { (playerAnimator, playerCombatant), (enemyAnimator, enemyCombatant) })
        {
            foreach (var f in Roster.All)
            {
                animator.AddEvent(f.Code + "Rock", StrikeAt, combatant, nameof(playerScript.toAnimate_Hit));
                animator.AddEvent(f.Code + "Paper", StrikeAt, combatant, nameof(playerScript.toAnimate_Hit));
                animator.AddEvent(f.Code + "Scissor", StrikeAt, combatant, nameof(playerScript.toAnimate_Hit));
                animator.AddEvent(f.Code + "Hit", 1f, combatant, nameof(playerScript.backToIdle));
            }
        }
    }
}
