using BatoArena.Desktop.Audio;
using BatoArena.Platform;

namespace BatoArena.Desktop;

/// <summary>Starts the game with the desktop's services: saves and log in the data folder, real reachability, device id and links.</summary>
public static class DesktopGame
{
    public static HeadlessGame Start(DesktopOptions o, AudioOutput audio, bool logToConsole = true)
    {
        string dataDir = o.DataDir ?? DataPaths.Default();
        Directory.CreateDirectory(dataDir);
        var urls = new SystemUrlOpener();
        var options = new GameOptions
        {
            DataDir = dataDir,
            Seed = o.Seed,
            LogToConsole = logToConsole,
            // The window needs no long memory of the log: it is in the file and on standard output.
            LogKeep = 2_000,
            Network = o.Offline ? new FixedReachability(false) : new SystemReachability(),
            Leaderboard = replies => new UnconfiguredLeaderboardService(replies),
            Audio = audio,
            Ads = new HouseAdService(),
            Device = new FileDeviceIdentity(dataDir),
            Urls = urls,
        };
        var game = HeadlessGame.Start(options);
        urls.Log = game.Log.Write;
        return game;
    }
}
