using BatoArena.Platform;

namespace BatoArena.Online;

/// <summary>Connects the game to the hosted leaderboard service.</summary>
public sealed partial class LeaderboardManager : Component
{
    public void SendLeaderboard(int score) { }
    public void SendPlayCount(int score) { }
    public void SendOlat(int score) { }
    public void SendExited(int score) { }
    public void SendBalik(int score) { }
}
