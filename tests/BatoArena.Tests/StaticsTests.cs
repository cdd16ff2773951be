/*
 * Checks what must not leak from one game to the next or outlive it: class-level fields, the
 * toolkit's link to the running game, and the sound and advertisement services. The reset test
 * finds the fields by reflection, so a newly added static field is covered without being listed.
 * The fighter table test launches no game and compares the duel's static table with the roster.
 * The classes that do launch games share the "game" collection and so run one after another,
 * because static state belongs to the whole process.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using BatoArena.Battle;
using BatoArena.Characters;
using BatoArena.Core;
using BatoArena.Platform;

namespace BatoArena.Tests;

[Collection("game")]
public class StaticsTests
{
    // Bookkeeping of the reset itself, and the toolkit's handle on the running game (set anew at every launch).
    private static readonly HashSet<string> NotGameState = new() { "GameStaticsRegistry.done", "mirelTools.game" };

    /// <summary>Every static field of the game library that can be assigned, compiler-made caches left out.</summary>
    private static List<FieldInfo> MutableStatics() =>
        typeof(GameStatics).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.Name.Contains('<'))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(CompilerGeneratedAttribute)))
            .Where(f => !NotGameState.Contains(f.DeclaringType!.Name + "." + f.Name))
            .ToList();

    /// <summary>
    /// Returns a value of the same type that differs from the given one, for example 100 becomes
    /// 107 and true becomes false. The type has to match because the result is written back through
    /// reflection. Null and any type not listed match no typed arm and throw, so a new kind of
    /// field stops the test and is not passed over.
    /// </summary>
    private static object Dirty(FieldInfo f, object? value) => value switch
    {
        bool b => !b,
        int i => i + 7,
        float x => x + 7.5f,
        double x => x + 7.5,
        long x => x + 7,
        string s => s + "-stale",
        _ => throw new InvalidOperationException($"{f.DeclaringType!.Name}.{f.Name} is class-level state of type {f.FieldType.Name}: teach this test to change it."),
    };

    [Fact]
    public void A_new_launch_puts_every_class_level_field_back_as_a_fresh_launch_has_it()
    {
        var fields = MutableStatics();
        // Two fields known to exist must be found. If the reflection filter ever returned nothing,
        // the comparison below would pass without checking anything.
        Assert.Contains(fields, f => f.Name == nameof(StartGame.isGameOver));
        Assert.Contains(fields, f => f.Name == nameof(healthScript.currentHealth));

        Dictionary<FieldInfo, object?> fresh;
        // The reference values are read while the first game is running, so they show the state
        // just after a launch, not after a disposal.
        using (var first = HeadlessGame.Start(new GameOptions { Seed = 1, Online = false }))
            fresh = fields.ToDictionary(f => f, f => f.GetValue(null));
        // The fields are spoiled after the first game is disposed, so only the next launch can put
        // them right.
        foreach (var f in fields) f.SetValue(null, Dirty(f, f.GetValue(null)));

        // Seed and options equal those of the first launch, so a value that depends on them comes
        // out the same and a difference means a missed reset.
        using var second = HeadlessGame.Start(new GameOptions { Seed = 1, Online = false });
        // Equals compares the boxed values by content and copes with null. All stale fields are
        // gathered, so one failure names every one of them.
        var stale = fields.Where(f => !Equals(f.GetValue(null), fresh[f])).Select(f => $"{f.DeclaringType!.Name}.{f.Name}").ToList();
        Assert.True(stale.Count == 0, "not reset at launch: " + string.Join(", ", stale));
    }

    [Fact]
    public void The_toolkit_works_on_the_game_launched_last()
    {
        // Both games are alive during the call, and the toolkit method takes no game as argument.
        // The log that receives the line shows which game it works on.
        using var first = HeadlessGame.Start(new GameOptions { Seed = 1, Online = false });
        using var second = HeadlessGame.Start(new GameOptions { Seed = 2, Online = false });
        mirelTools.InitializeAutoAdjustCamera();
        Assert.True(second.Log.Contains("Auto adjust camera initiated.."));
        Assert.False(first.Log.Contains("Auto adjust camera initiated.."));
    }
}

public class FighterTableTests
{
    [Fact]
    public void The_duel_fighter_table_is_the_roster_with_the_opponent_names_and_health_of_its_own()
    {
        Assert.Equal(Roster.Count, playerScript.Fighters.Count);
        Assert.Equal(playerScript.SlotCount, playerScript.Fighters.Count);
        var script = new playerScript();
        for (int i = 0; i < Roster.Count; i++)
        {
            var f = Roster.All[i];
            var slot = playerScript.Fighters[i];
            Assert.Equal((f.Slot, f.Key, f.Code, f.DisplayName, f.Class), (slot.Slot, slot.Key, slot.Code, slot.PlayerDisplayName, slot.Class));
            // Each exception touches one value only: "abdul" has another name as opponent but the
            // roster's health, "taba" has 562 health but the roster's name. The attack must match
            // for every fighter.
            bool otherName = f.Key == "abdul", otherHealth = f.Key == "taba";
            Assert.Equal(otherName ? "Aboo Asul" : f.DisplayName, slot.EnemyDisplayName);
            Assert.Equal((otherHealth ? 562 : f.BaseHealth, f.BaseAttack), script.EnemyBase(i));
            if (f.Key is not ("zorvik" or "panday")) Assert.Equal(f.BaseCritical, playerScript.DisplayedEnemyCritical(i, 1));
        }
        // Only what differs is the duel's own.
        Assert.Equal(new[] { "abdul", "taba" }, playerScript.DuelOnly.Keys.OrderBy(k => k, StringComparer.Ordinal));
    }
}

[Collection("game")]
public class GameDisposalTests
{
    /// <summary>
    /// Counts the calls and does not just set a flag, so a second disposal would show as 2.
    /// </summary>
    private sealed class Service : IDisposable
    {
        public int Disposed { get; private set; }
        public void Dispose() => Disposed++;
    }

    /// <summary>
    /// Passes the real work to a recording output and adds only a disposal that can be counted. The
    /// game is given it as a plain AudioOutput, so it has to find out for itself that the object
    /// can be disposed.
    /// </summary>
    private sealed class ClosingAudio : AudioOutput, IDisposable
    {
        private readonly RecordingAudioOutput inner = new(() => 0);
        public readonly Service Closed = new();
        public AudioChannel CreateChannel(string name) => inner.CreateChannel(name);
        public void Dispose() => Closed.Dispose();
    }

    /// <summary>
    /// Does the same for advertisements, with every request handed on unchanged, so the game runs
    /// as usual until it is disposed.
    /// </summary>
    private sealed class ClosingAds : AdService, IDisposable
    {
        private readonly HouseAdService inner = new();
        public readonly Service Closed = new();
        public void Dispose() => Closed.Dispose();
        public void RequestBanner() => inner.RequestBanner();
        public void ShowBannerAds() => inner.ShowBannerAds();
        public void HideBannerAds() => inner.HideBannerAds();
        public void RequestInterstitial() => inner.RequestInterstitial();
        public void ShowInterstitial() => inner.ShowInterstitial();
    }

    [Fact]
    public void A_disposed_game_shuts_down_its_sound_and_advertisement_services()
    {
        var audio = new ClosingAudio();
        var ads = new ClosingAds();
        var game = HeadlessGame.Start(new GameOptions { Seed = 1, Online = false, Audio = audio, Ads = ads });
        game.Dispose();
        // Exactly one disposal each: 0 would mean a service was left open, 2 that it was closed
        // twice.
        Assert.Equal((1, 1), (audio.Closed.Disposed, ads.Closed.Disposed));
    }
}
