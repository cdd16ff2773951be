using System.Reflection;
using System.Runtime.CompilerServices;
using BatoArena.Battle;
using BatoArena.Characters;
using BatoArena.Core;
using BatoArena.Platform;
using BatoArena.Tools;

namespace BatoArena.Tests;

public class StaticsTests
{
    /// <summary>Every static field of an assembly that can be assigned, compiler-made caches left out.</summary>
    private static List<string> MutableStatics(Assembly assembly) =>
        assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.Name.Contains('<'))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(CompilerGeneratedAttribute)))
            .Select(f => $"{f.DeclaringType!.FullName}.{f.Name}")
            .ToList();

    [Fact]
    public void The_game_library_keeps_no_state_of_its_own_outside_a_game()
    {
        // A class-level field of the game is the state of one game, on the game's objects: two games in one
        // process must not see each other's.
        var found = MutableStatics(typeof(StartGame).Assembly);
        Assert.True(found.Count == 0, "static fields that can change: " + string.Join(", ", found));
    }

    // The desktop's drawing routine that still keeps its working state in statics of its own: the pen the vector
    // art draws with (its frame, tint, outline and the triangle it holds back). The list may only shrink: a new one
    // fails, a mended one must go.
    private static readonly HashSet<string> DesktopStillStatic = new(StringComparer.Ordinal)
    {
        "BatoArena.Desktop.Art.Ink",
    };

    [Fact]
    public void The_desktop_keeps_its_state_on_its_window_and_renderer_objects()
    {
        // What the window bakes or holds (the cards, the display) belongs to the app that opened it; a static
        // readonly cache of a pure result, or of a once-per-process hand-over, may stay, as in the game library.
        var found = MutableStatics(typeof(BatoArena.Desktop.DesktopApp).Assembly);
        var fresh = found.Where(f => !DesktopStillStatic.Contains(f[..f.LastIndexOf('.')])).ToList();
        Assert.True(fresh.Count == 0, "static fields of the desktop that can change: " + string.Join(", ", fresh));
        var mended = DesktopStillStatic.Where(t => !found.Any(f => f[..f.LastIndexOf('.')] == t)).ToList();
        Assert.True(mended.Count == 0, "types that keep no state of their own any more, to take off the list: " + string.Join(", ", mended));
    }

    [Fact]
    public void Events_of_the_game_library_belong_to_a_game()
    {
        var found = typeof(StartGame).Assembly.GetTypes()
            .SelectMany(t => t.GetEvents(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Select(e => $"{e.DeclaringType!.FullName}.{e.Name}")
            .ToList();
        Assert.Empty(found);
    }

    [Fact]
    public void Each_game_has_its_own_class_level_fields_and_its_own_toolkit()
    {
        using var first = HeadlessGame.Start(new GameOptions { Seed = 1, Online = false });
        using var second = HeadlessGame.Start(new GameOptions { Seed = 2, Online = false });
        first.Component<StartGame>().isGameOver = true;
        first.Scene!.duelCombat.enemyHealth = 99;
        Assert.False(second.Component<StartGame>().isGameOver);
        Assert.Equal(0, second.Scene!.duelCombat.enemyHealth);

        new mirelTools(second.Context).InitializeAutoAdjustCamera();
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
