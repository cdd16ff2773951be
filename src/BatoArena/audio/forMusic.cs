using BatoArena.Platform;

namespace BatoArena.Audio;

/// <summary>
/// The game's music and sound cues on one channel: the music is the channel's looping clip, every effect a
/// one-shot mixed over it at its own volume scale without interrupting it.
/// </summary>
public sealed class forMusic : Component
{
    /// <summary>The arena the player chose (the game's <c>cntBG</c>), which picks the duel music.</summary>
    public Func<int> chosenArena = () => 0;
    public AudioClipRef MM_music = null!;
    public AudioClipRef gamePlayMusic_2 = null!, gamePlayMusic_sparta = null!, gamePlayMusic_snow = null!,
        gamePlayMusic_desert = null!, gamePlayMusic_isla = null!;
    public AudioClipRef victory_music = null!, lose_music = null!, fetchingMusic = null!;
    public AudioClipRef sword_sound = null!, hit1 = null!, criticalStrike = null!, lastHit = null!, cardSound = null!,
        levelUp = null!, crowd = null!, buySuccess = null!, notEnoughMoney = null!, buttonClip1 = null!, buttonClip2 = null!;

    // Both are the channel of this component's own node: one for the music, one for the one-shots.
    private AudioChannel Audio = null!;
    private AudioChannel audioSource = null!;

    /// <summary>The scene gives the component its node's channel.</summary>
    public void UseChannel(AudioChannel channel)
    {
        Audio = channel;
        audioSource = channel;
    }

    public AudioChannel Channel => Audio;

    /// <summary>The victory music waits this long after the knockout, so the arena music goes on under the last hit.</summary>
    public const float VictoryMusicDelay = 2.3f;

    public override void Start() => SetMusic(MM_music);

    /// <summary>The arena music by StartGame.cntBG; any other value restarts the current clip.</summary>
    public AudioClipRef? ArenaMusic(int arena) => arena switch
    {
        0 => gamePlayMusic_2,      // ANCIENT STADIUM
        1 => gamePlayMusic_2,      // ON THE MOON
        2 => gamePlayMusic_sparta, // SPARTA
        3 => gamePlayMusic_2,      // LAVA MOUNTAIN
        4 => gamePlayMusic_snow,   // SANTA'S VILLAGE
        5 => gamePlayMusic_desert, // DESERT
        6 => gamePlayMusic_isla,   // ISLA
        7 => gamePlayMusic_2,      // MISS U
        _ => null,
    };

    // The channel takes the clip, loops it and starts it from the beginning.
    private void SetMusic(AudioClipRef? clip)
    {
        if (clip != null) Audio.Clip = clip;
        Audio.Loop = true;
        Audio.Play();
    }

    private void Effect(AudioClipRef clip, float volumeScale) => audioSource.PlayOneShot(clip, volumeScale);

    public void Play_MM_music() => SetMusic(MM_music);
    public void GamePlayMusic() => SetMusic(ArenaMusic(chosenArena()));
    public void Play_Victory_music() => Invoke(nameof(Play_Victory_musicTodelay), VictoryMusicDelay);
    public void Play_Victory_musicTodelay() => SetMusic(victory_music);
    public void Play_Lose_music() => SetMusic(lose_music);
    public void Play_FetchingMusic() => SetMusic(fetchingMusic);

    public void Play_Sword_music() => Effect(sword_sound, 1.2f);
    public void sound_hit() => Effect(hit1, 0.2f);
    public void sound_criticalStrike() => Effect(criticalStrike, 0.79f);
    public void sound_LastHit() => Effect(lastHit, 3.9575f);
    public void cardPickSound() => Effect(cardSound, 1.975f);
    public void sound_LevelUp() => Effect(levelUp, 0.9575f);
    public void sound_InsufficientFund() => Effect(notEnoughMoney, 0.7575f);
    public void sound_BuySuccess() => Effect(buySuccess, 0.7575f);
    public void sound_Crowd() => Effect(crowd, 0.9575f);
    public void button_Clip1() => Effect(buttonClip1, 5.7575f);
    public void button_Clip2() => Effect(buttonClip2, 5.7575f);
}
