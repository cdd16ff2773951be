using BatoArena.Audio;
using BatoArena.Battle;
using BatoArena.Characters;
using BatoArena.Platform;

namespace BatoArena.Scene;

/// <summary>
/// The fighters' voices: each speaking fighter cries out as it attacks (rock and scissors), taunts with a paper
/// attack and when the browser turns to it, and says its win line when its opponent falls; the duck quacks at
/// all of those moments. Aboo Abdul, Panday and Taba keep quiet.
/// </summary>
public sealed partial class GameScene
{
    public forVoiceOver voices = null!;
    public VoiceCues voiceCues = null!;

    /// <summary>The line a moment calls for: a cry, a taunt or a win line.</summary>
    public enum VoiceLine { Cry = 1, Taunt = 2, Win = 3 }

    /// <summary>The voice operation of a fighter for a line, or null for the fighters without a voice.</summary>
    public static string? VoiceOperation(Fighter fighter, VoiceLine line) =>
        fighter.Index >= 0 && fighter.Index < Roster.Count && ReferenceEquals(Roster.All[fighter.Index], fighter)
            ? VoiceOperations[fighter.Index][(int)line - 1]
            : MakeVoiceOperation(fighter, line);

    // Every roster fighter's three operation names, written once: a taunt in the browser or a win line makes no text.
    private static readonly string?[][] VoiceOperations = Roster.All
        .Select(f => new[] { VoiceLine.Cry, VoiceLine.Taunt, VoiceLine.Win }.Select(l => MakeVoiceOperation(f, l)).ToArray())
        .ToArray();

    private static string? MakeVoiceOperation(Fighter fighter, VoiceLine line)
    {
        if (fighter.Key == "nyog") return nameof(forVoiceOver.bibengDuck);
        return forVoiceOver.Speakers.Contains(fighter.Key) ? $"{fighter.Key}Voice{(int)line}" : null;
    }

    private void WireVoices()
    {
        var systems = startGame.Node;
        voices = host.Add(Node("forVoiceOver", systems), new forVoiceOver());
        voices.utot = new AudioClipRef(nameof(forVoiceOver.utot));
        foreach (string key in forVoiceOver.Speakers)
        {
            for (int n = 1; n <= 3; n++)
            {
                var field = typeof(forVoiceOver).GetField(key + n) ?? throw new InvalidOperationException($"forVoiceOver has no clip {key}{n}.");
                field.SetValue(voices, new AudioClipRef(key + n));
            }
        }
        voices.UseChannel(ctx.Audio.CreateChannel("voice"));

        // In the duel, on both sides: the line starts with the attack's wind-up.
        foreach (var animator in new[] { playerAnimator, enemyAnimator })
        {
            foreach (var f in Roster.All)
            {
                if (VoiceOperation(f, VoiceLine.Cry) is not { } cry) continue;
                animator.AddEvent(f.Code + "Rock", 0f, voices, cry);
                animator.AddEvent(f.Code + "Paper", 0f, voices, VoiceOperation(f, VoiceLine.Taunt)!);
                animator.AddEvent(f.Code + "Scissor", 0f, voices, cry);
            }
        }

        voiceCues = host.Add(Node("VoiceCues", systems), new VoiceCues());
        voiceCues.voices = voices;
        voiceCues.browser = changePlayer;
        voiceCues.player = playerCombatant;
        voiceCues.enemy = enemyCombatant;
        voiceCues.playerDead = playerDeadNode;
        voiceCues.enemyDead = enemyDeadNode;

        // The browser's arrows page through the fighters and then let the new one speak.
        leftArrowNode.Control = new ControlBinding(voiceCues, nameof(VoiceCues.PreviousFighter));
        rightArrowNode.Control = new ControlBinding(voiceCues, nameof(VoiceCues.NextFighter));
        // A hit starts: if it was the knockout, the fighter left standing gets the last word.
        foreach (var animator in new[] { playerAnimator, enemyAnimator })
            foreach (var f in Roster.All)
                animator.AddEvent(f.Code + "Hit", 0f, voiceCues, nameof(VoiceCues.HitLanded));
    }
}

/// <summary>
/// The voice cues that need a moment's thought: the browser turning to another fighter (not the arrow pressed at
/// either end), and the knockout hit, after which the fighter left standing says its win line.
/// </summary>
public sealed class VoiceCues : Component
{
    /// <summary>The win line waits until the knockout's crash has died down.</summary>
    public const float WinLineDelay = 1.2f;

    public forVoiceOver voices = null!;
    public ChangePlayer browser = null!;
    public playerScript player = null!, enemy = null!;
    public SceneNode playerDead = null!, enemyDead = null!;

    private string winner = "";

    public void NextFighter() => Page(forward: true);
    public void PreviousFighter() => Page(forward: false);

    private void Page(bool forward)
    {
        int before = browser.ShownIndex;
        if (forward) browser.Next();
        else browser.Prev();
        if (browser.ShownIndex != before) Say(Roster.All[browser.ShownIndex], GameScene.VoiceLine.Taunt);
    }

    public void HitLanded()
    {
        // The knockout figure shows from the fatal hit on; no hit follows it in that duel.
        if (enemyDead.Active) Win(player);
        else if (playerDead.Active) Win(enemy);
    }

    private void Win(playerScript standing)
    {
        winner = standing.playerName;
        Invoke(nameof(WinLine), WinLineDelay);
    }

    public void WinLine()
    {
        int i = Roster.IndexOfCode(winner);
        if (i >= 0) Say(Roster.All[i], GameScene.VoiceLine.Win);
    }

    private void Say(Fighter fighter, GameScene.VoiceLine line)
    {
        if (GameScene.VoiceOperation(fighter, line) is { } op) voices.Operation(op)();
    }
}
