namespace BatoArena.Tests;

/// <summary>Tests that start a game share the class-level state of the game, so they run one at a time.</summary>
[CollectionDefinition("game", DisableParallelization = true)]
public class GameCollection { }
