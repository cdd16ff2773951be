using BatoArena.Platform;

namespace BatoArena.Audio;

/// <summary>The game's music and sound cues on one channel.</summary>
public sealed class forMusic : Component
{
    public void Play_MM_music() { }
    public void GamePlayMusic() { }
    public void Play_Victory_music() { }
    public void Play_Victory_musicTodelay() { }
    public void Play_Lose_music() { }
    public void Play_FetchingMusic() { }
    public void Play_Sword_music() { }
    public void sound_hit() { }
    public void sound_criticalStrike() { }
    public void sound_LastHit() { }
    public void cardPickSound() { }
    public void sound_LevelUp() { }
    public void sound_InsufficientFund() { }
    public void sound_BuySuccess() { }
    public void sound_Crowd() { }
    public void button_Clip1() { }
    public void button_Clip2() { }
}
