using BatoArena.Platform;

namespace BatoArena.Audio;

/// <summary>
/// The fighters' short voice lines: three a fighter for fifteen of them, and the duck's quack. Each line is a
/// one-shot on the component's own channel, so lines that follow each other quickly overlap and the music,
/// which has a channel of its own, never hears of them.
/// </summary>
public sealed class forVoiceOver : Component
{
    public const float VoiceScale = 0.7575f;

    public AudioClipRef utot = null!;
    public AudioClipRef hylos1 = null!, hylos2 = null!, hylos3 = null!;
    public AudioClipRef pharsa1 = null!, pharsa2 = null!, pharsa3 = null!;
    public AudioClipRef golem1 = null!, golem2 = null!, golem3 = null!;
    public AudioClipRef zorvik1 = null!, zorvik2 = null!, zorvik3 = null!;
    public AudioClipRef dorven1 = null!, dorven2 = null!, dorven3 = null!;
    public AudioClipRef elsa1 = null!, elsa2 = null!, elsa3 = null!;
    public AudioClipRef ado1 = null!, ado2 = null!, ado3 = null!;
    public AudioClipRef dragon1 = null!, dragon2 = null!, dragon3 = null!;
    public AudioClipRef strange1 = null!, strange2 = null!, strange3 = null!;
    public AudioClipRef darna1 = null!, darna2 = null!, darna3 = null!;
    public AudioClipRef happy1 = null!, happy2 = null!, happy3 = null!;
    public AudioClipRef gaara1 = null!, gaara2 = null!, gaara3 = null!;
    public AudioClipRef cat1 = null!, cat2 = null!, cat3 = null!;
    public AudioClipRef maui1 = null!, maui2 = null!, maui3 = null!;
    public AudioClipRef emi1 = null!, emi2 = null!, emi3 = null!;

    /// <summary>The fighters that speak, in roster order; the duck, Aboo Abdul, Panday and Taba have no lines.</summary>
    public static readonly IReadOnlyList<string> Speakers = Array.AsReadOnly(new[]
    {
        "hylos", "pharsa", "golem", "zorvik", "dorven", "elsa", "ado", "dragon",
        "strange", "darna", "happy", "gaara", "cat", "maui", "emi",
    });

    // Both are the channel of this component's own node, found when the scene starts.
    private AudioChannel Audio = null!;
    private AudioChannel audioSource = null!;
    private AudioChannel? nodeChannel;

    /// <summary>The scene gives the component's node its channel.</summary>
    public void UseChannel(AudioChannel channel) => nodeChannel = channel;

    public AudioChannel Channel => Audio;

    public override void Start()
    {
        Audio = nodeChannel ?? throw new InvalidOperationException("forVoiceOver has no channel on its node.");
        audioSource = Audio;
    }

    private void Say(AudioClipRef clip) => audioSource.PlayOneShot(clip, VoiceScale);

    public void hylosVoice1() => Say(hylos1);
    public void hylosVoice2() => Say(hylos2);
    public void hylosVoice3() => Say(hylos3);
    public void pharsaVoice1() => Say(pharsa1);
    public void pharsaVoice2() => Say(pharsa2);
    public void pharsaVoice3() => Say(pharsa3);
    public void golemVoice1() => Say(golem1);
    public void golemVoice2() => Say(golem2);
    public void golemVoice3() => Say(golem3);
    public void zorvikVoice1() => Say(zorvik1);
    public void zorvikVoice2() => Say(zorvik2);
    public void zorvikVoice3() => Say(zorvik3);
    public void dorvenVoice1() => Say(dorven1);
    public void dorvenVoice2() => Say(dorven2);
    public void dorvenVoice3() => Say(dorven3);
    public void elsaVoice1() => Say(elsa1);
    public void elsaVoice2() => Say(elsa2);
    public void elsaVoice3() => Say(elsa3);
    public void adoVoice1() => Say(ado1);
    public void adoVoice2() => Say(ado2);
    public void adoVoice3() => Say(ado3);
    public void dragonVoice1() => Say(dragon1);
    public void dragonVoice2() => Say(dragon2);
    public void dragonVoice3() => Say(dragon3);
    public void strangeVoice1() => Say(strange1);
    public void strangeVoice2() => Say(strange2);
    public void strangeVoice3() => Say(strange3);
    public void darnaVoice1() => Say(darna1);
    public void darnaVoice2() => Say(darna2);
    public void darnaVoice3() => Say(darna3);
    public void happyVoice1() => Say(happy1);
    public void happyVoice2() => Say(happy2);
    public void happyVoice3() => Say(happy3);
    public void gaaraVoice1() => Say(gaara1);
    public void gaaraVoice2() => Say(gaara2);
    public void gaaraVoice3() => Say(gaara3);
    public void catVoice1() => Say(cat1);
    public void catVoice2() => Say(cat2);
    public void catVoice3() => Say(cat3);
    public void mauiVoice1() => Say(maui1);
    public void mauiVoice2() => Say(maui2);
    public void mauiVoice3() => Say(maui3);
    public void emiVoice1() => Say(emi1);
    public void emiVoice2() => Say(emi2);
    public void emiVoice3() => Say(emi3);
    public void bibengDuck() => Say(utot);
}
