using BatoArena.Platform;

namespace BatoArena.Desktop.Audio;

/// <summary>
/// The player's volume settings as the sound output applies them: the music level scales every channel's
/// own music, the effects level every one-shot (effects and voice lines alike), on top of the game's own
/// volume factors; mute silences both. Follows the settings live once told to.
/// </summary>
public sealed class SoundMix
{
    private GameSettings? followed;

    public float MusicLevel { get; private set; } = 1f;
    public float EffectsLevel { get; private set; } = 1f;

    /// <summary>Raised after the levels changed.</summary>
    public event Action? Changed;

    /// <summary>The volume of a channel's music stream.</summary>
    public float Music(float channelVolume) => channelVolume * MusicLevel;

    /// <summary>The gain of a one-shot played at a scale on a channel (above 1 is louder than the channel).</summary>
    public float OneShot(float channelVolume, float volumeScale) => channelVolume * volumeScale * EffectsLevel;

    public void Apply(GameSettings s)
    {
        ArgumentNullException.ThrowIfNull(s);
        MusicLevel = s.Muted ? 0f : Level(s.MusicVolume);
        EffectsLevel = s.Muted ? 0f : Level(s.EffectsVolume);
        Changed?.Invoke();
    }

    /// <summary>Applies the settings now and again whenever the game says they changed.</summary>
    public void Follow(GameSettings s)
    {
        Unfollow();
        followed = s;
        Apply(s);
        s.Changed += Apply;
    }

    public void Unfollow()
    {
        if (followed != null) followed.Changed -= Apply;
        followed = null;
    }

    private static float Level(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
