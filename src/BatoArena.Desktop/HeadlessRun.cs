using BatoArena.Platform;

namespace BatoArena.Desktop;

/// <summary>The game without a window or sound, in simulated time, as fast as it goes.</summary>
public static class HeadlessRun
{
    public static int Run(DesktopOptions o)
    {
        if (o.Autoplay is int duels) return Autoplay(o, duels);
        // Without autoplay nothing happens by itself: run the frames asked for and stop.
        using var game = DesktopGame.Start(o, new SilentAudioOutput());
        game.RunFrames(o.Frames ?? 1);
        game.Log.Flush();
        return 0;
    }

    private static int Autoplay(DesktopOptions o, int duels)
    {
        Console.Error.WriteLine("Autoplay is not available in this build.");
        return 2;
    }
}
