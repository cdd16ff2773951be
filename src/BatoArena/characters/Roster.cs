using BatoArena.Duel;

namespace BatoArena.Characters;


/// <summary>One fighter of the roster: keys, names, class, level-1 stats and price.</summary>
public sealed record Fighter(
    int Index,
    string Key,
    string PurchaseKey,
    string DisplayName,
    CharacterClass Class,
    int BaseHealth,
    int BaseAttack,
    int BaseCritical,
    int Price,
    string Code,
    string Slot)
{
    // Both keys are read at every page of the browser and every duel: written once with the fighter, not at each read.
    /// <summary>The level key: fighter key + "_stats".</summary>
    public string LevelKey { get; } = Key + "_stats";
    /// <summary>The owned-flag key: purchase key + "_character".</summary>
    public string OwnedKey { get; } = PurchaseKey + "_character";
}

/// <summary>The nineteen fighters in roster order (the browser's order).</summary>
public static class Roster
{
    public const int Count = 19;
    public const int MaxLevel = 10;

    private const CharacterClass T = CharacterClass.Tank, F = CharacterClass.Fighter, M = CharacterClass.Mage;

    public static readonly IReadOnlyList<Fighter> All = new Fighter[]
    {
        //  #  key       purchase     display name        class health attack crit  price   code   slot
        new(0,  "nyog",   "nyog",      "Bibeng Duck",      F, 390, 132, 20,     1, "p1",  "wamok"),
        new(1,  "abdul",  "abdulAsul", "Aboo Abdul",       M, 357, 162, 25,   500, "p2",  "abdul"),
        new(2,  "hylos",  "hylos",     "Centaur",          T, 510, 115, 21,   700, "p3",  "hylos"),
        new(3,  "pharsa", "pharsa",    "Enchanting Witch", M, 366, 163, 27,   500, "p4",  "pharsa"),
        new(4,  "golem",  "golem",     "Batota",           T, 520, 105, 20,   800, "p5",  "golem"),
        new(5,  "zorvik", "zorvik",    "Zorvik",           F, 415, 145, 24,  3200, "p6",  "zorvik"),
        new(6,  "dorven", "dorven",    "Batang Ninja",     F, 406, 148, 23,  6000, "p7",  "dorven"),
        new(7,  "elsa",   "elsa",      "Serena",           M, 370, 177, 25,  1200, "p9",  "elsa"),
        new(8,  "ado",    "ado",       "Two Punch Man",    F, 410, 140, 25,  3700, "p10", "ado"),
        new(9,  "dragon", "dragon",    "Karag",            F, 415, 147, 27,  5500, "p8",  "dragon"),
        new(10, "strange","strange",   "Wizard Surfer",    M, 375, 177, 27,  3700, "p11", "strange"),
        new(11, "darna",  "darna",     "Narda",            F, 400, 150, 25,  5000, "p12", "darna"),
        new(12, "happy",  "happy",     "Happy",            M, 360, 171, 23,  1200, "p13", "happy"),
        new(13, "gaara",  "gaara",     "Boy Paltek",       F, 400, 145, 21,   500, "p14", "gaara"),
        new(14, "cat",    "cat",       "Miss Lava",        M, 380, 180, 28, 20000, "p15", "cat"),
        new(15, "maui",   "maui",      "Taong Tabon",      T, 550, 120, 29, 12500, "p16", "maui"),
        new(16, "emi",    "emi",       "Chanak",           T, 512, 122, 29,  3000, "p17", "emi"),
        new(17, "panday", "panday",    "Panday",           F, 420, 160, 28, 20500, "p18", "panday"),
        new(18, "taba",   "taba",      "Taba",             T, 560, 123, 31, 25000, "p19", "taba"),
    };

    public static Fighter ByKey(string key)
    {
        for (int i = 0; i < All.Count; i++) if (All[i].Key == key) return All[i];
        throw new ArgumentException($"No fighter with key '{key}'.", nameof(key));
    }

    /// <summary>The roster index of a fighter code ("p8" is Karag), or -1.</summary>
    public static int IndexOfCode(string code)
    {
        // By index: a list's enumerator through the interface would be made afresh at every look-up.
        for (int i = 0; i < All.Count; i++) if (All[i].Code == code) return All[i].Index;
        return -1;
    }
}

/// <summary>The growth of health and attack with the level, in single precision, one factor at a time.</summary>
public static class Growth
{
    /// <summary>Health at level 1..10: x1.25 per level up to 5, then x1.2 per level.</summary>
    public static float Health(int baseHealth, int level) => Grow(baseHealth, level, lastQuarterLevel: 5);

    /// <summary>Attack at level 1..10: x1.25 per level up to 6, then x1.2 per level.</summary>
    public static float Attack(int baseAttack, int level) => Grow(baseAttack, level, lastQuarterLevel: 6);

    private static float Grow(int baseValue, int level, int lastQuarterLevel)
    {
        float v = baseValue;
        const float quarter = 1.25f, fifth = 1.2f;
        for (int l = 2; l <= level && l <= lastQuarterLevel; l++) v *= quarter;
        for (int l = lastQuarterLevel + 1; l <= level; l++) v *= fifth;
        return v;
    }
}
