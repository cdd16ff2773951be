/*
 * Runs the leaderboard server, reporting expected failures on standard error with exit code 1.
 */
using BatoArena.Leaderboard;
using BatoArena.Leaderboard.Server;

try
{
    await LeaderboardServer.Build(args).RunAsync();
    return 0;
}
catch (Exception e) when (e is LeaderboardException or ArgumentException or IOException)
{
    Console.Error.WriteLine($"The leaderboard server cannot start: {e.Message}");
    return 1;
}
