namespace BatoArena.Core;

/// <summary>
/// Where the fighters stand, in world units, on the versus and duel screens, and how large they are drawn
/// there: large enough to read as the heroes of the screen, and far enough from the edges that wings, hair,
/// scarves and shields stay whole.
/// </summary>
public static class DuelStage
{
    public const float VersusPlayerX = -1.42f, VersusPlayerY = 0.42f;
    public const float VersusEnemyX = 1.42f, VersusEnemyY = 1.22f;
    public const float VersusScale = 1.32f;

    public const float PlayerX = -1.5f, PlayerY = -1.9f;
    public const float EnemyX = 1.5f, EnemyY = -1.9f;
    public const float DuelScale = 1.3f;
}
