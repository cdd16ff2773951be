namespace BatoArena.Duel;

/// <summary>A fighter's class: Tank beats Fighter, Fighter beats Mage, Mage beats Tank.</summary>
public enum CharacterClass { Tank, Fighter, Mage }
