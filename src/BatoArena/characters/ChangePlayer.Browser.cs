using BatoArena.Core;

namespace BatoArena.Characters;

public sealed partial class ChangePlayer
{
    /// <summary>Scene start: the first fighter is always owned, every level is at least 1, fighter 0 is shown.</summary>
    public override void Start()
    {
        characterToPurchase = "nyog";
        Prefs.SetInt("nyog_character", 1);
        foreach (var f in Roster.All)
            if (Prefs.GetInt(f.LevelKey) <= 0) Prefs.SetInt(f.LevelKey, 1);
        cntSkin = 0;
        cntName = 0;
        PlayerSkin[0].Active = true;
        PlayerName[0].Active = true;
        CHARACTER_STATS();
    }
}
