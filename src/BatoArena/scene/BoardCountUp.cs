using BatoArena.Core;
using BatoArena.Minigame;
using BatoArena.Platform;

namespace BatoArena.Scene;

/// <summary>
/// The result board's numbers count up from 0 when it appears, with a short tick as they go, as every payoff of
/// the game moves. The game's own labels keep the final numbers; what the board draws repeats a counting copy.
/// </summary>
public sealed class BoardCountUp : Component, IFrameUpdate
{
    /// <summary>How long the count takes, whatever the number.</summary>
    public const float Seconds = 0.8f;
    /// <summary>The least time between two ticks, so a large number ticks as fast as a small one, not louder.</summary>
    public const float TickEvery = 0.07f;

    public SceneNode board = null!;
    public AudioClipRef tick = null!;
    private AudioChannel channel = null!;
    private readonly List<Counter> counters = new();
    private bool wasShown, counting;
    private float elapsed, sinceTick;

    private sealed class Counter(TextLabel source, TextLabel shown)
    {
        public readonly TextLabel Source = source, Shown = shown;
        public readonly CachedText Text = new();
        public readonly CachedText Signed = new("+");
        public int Target;
        public bool Plus;
    }

    public void UseChannel(AudioChannel c) => channel = c;

    /// <summary>The board's label <paramref name="source"/> is drawn from <paramref name="shown"/>, which counts up to it.</summary>
    public void Add(TextLabel source, TextLabel shown) => counters.Add(new Counter(source, shown));

    bool IFrameUpdate.NeedsFrames => counting;

    public bool IsCounting => counting;

    public void FrameUpdate(float dt)
    {
        bool shown = board.ActiveInHierarchy;
        if (shown && !wasShown) Begin();
        wasShown = shown;
        if (!shown)
        {
            counting = false;
            return;
        }
        if (!counting)
        {
            // The game may write its label after the board is up (the climb's score is written every frame).
            foreach (var c in counters)
                if (!ReferenceEquals(c.Shown.text, c.Source.text)) c.Shown.text = c.Source.text;
            return;
        }
        elapsed += dt;
        sinceTick += dt;
        float p = Math.Clamp(elapsed / Seconds, 0, 1);
        // Fast at first, easing into the final number.
        float eased = 1 - (1 - p) * (1 - p);
        bool moved = false;
        foreach (var c in counters)
        {
            int now = (int)(c.Target * eased);
            string text = c.Plus ? c.Signed.Of(now) : c.Text.Of(now);
            if (!ReferenceEquals(text, c.Shown.text)) { c.Shown.text = text; moved = true; }
        }
        if (moved && sinceTick >= TickEvery)
        {
            channel.PlayOneShot(tick, 0.25f);
            sinceTick = 0;
        }
        if (p >= 1)
        {
            counting = false;
            foreach (var c in counters) c.Shown.text = c.Source.text;
        }
    }

    private void Begin()
    {
        elapsed = 0;
        sinceTick = TickEvery;
        counting = false;
        foreach (var c in counters)
        {
            string s = c.Source.text;
            c.Plus = s.StartsWith('+');
            if (!int.TryParse(c.Plus ? s[1..] : s, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out c.Target))
                c.Target = 0;
            c.Shown.text = c.Plus ? c.Signed.Of(0) : c.Text.Of(0);
            counting |= c.Target != 0;
        }
    }
}
