using BatoArena.Platform;

namespace BatoArena.Menus;

/// <summary>
/// The controls of the settings board: music and effects volume, mute, fullscreen, fast play and advertisements.
/// Every change is written to the settings file beside the saves and announced, so the sound and the window follow it.
/// </summary>
public sealed class SettingsPanel : Component
{
    /// <summary>A volume step of the minus and plus controls.</summary>
    public const float VolumeStep = 0.1f;
    /// <summary>Game time runs this many times as fast with fast play on.</summary>
    public const float FastPlaySpeed = 2f;

    public TextLabel musicText = null!, effectsText = null!;
    public SceneNode muteToggle = null!, fullscreenToggle = null!, fastToggle = null!, adsToggle = null!;
    /// <summary>The button colours of a toggle that is on and one that is off.</summary>
    public int onArt, offArt;

    private GameSettings Settings => Game.Settings;

    public override void Start() => Show();

    public void musicDown() => Change(s => s.MusicVolume = Step(s.MusicVolume, -1));
    public void musicUp() => Change(s => s.MusicVolume = Step(s.MusicVolume, +1));
    public void effectsDown() => Change(s => s.EffectsVolume = Step(s.EffectsVolume, -1));
    public void effectsUp() => Change(s => s.EffectsVolume = Step(s.EffectsVolume, +1));
    public void toggleMute() => Change(s => s.Muted = !s.Muted);
    public void toggleFullscreen() => Change(s => s.Fullscreen = !s.Fullscreen);
    public void toggleFastPlay() => Change(s => s.Speed = s.Speed > 1f ? 1f : FastPlaySpeed);
    public void toggleAds() => Change(s => s.AdsEnabled = !s.AdsEnabled);

    /// <summary>A volume one step up or down to the next tenth, within 0 to 1.</summary>
    public static float Step(float volume, int direction)
    {
        float tenths = volume * 10;
        float next = direction > 0 ? MathF.Floor(tenths + 1e-3f) + 1 : MathF.Ceiling(tenths - 1e-3f) - 1;
        return Math.Clamp(next / 10, 0f, 1f);
    }

    private void Change(Action<GameSettings> change)
    {
        change(Settings);
        Settings.Save(Game.DataDir, Log);
        Settings.NotifyChanged();
        Show();
    }

    /// <summary>The board shows the settings as they are.</summary>
    public void Show()
    {
        musicText.text = NumberFormat.Whole(Settings.MusicVolume * 100) + "%";
        effectsText.text = NumberFormat.Whole(Settings.EffectsVolume * 100) + "%";
        Toggle(muteToggle, Settings.Muted);
        Toggle(fullscreenToggle, Settings.Fullscreen);
        Toggle(fastToggle, Settings.Speed > 1f);
        Toggle(adsToggle, Settings.AdsEnabled);
    }

    private void Toggle(SceneNode toggle, bool on)
    {
        toggle.ArtIndex = on ? onArt : offArt;
        if (toggle.Text is { } t) t.text = on ? "ON" : "OFF";
    }
}
