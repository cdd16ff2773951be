using BatoArena.Desktop;
using BatoArena.Platform;

if (args.Length > 0 && args[0] == "--bench-dotnet")
    return BatoArena.Desktop.Benchmarks.GameBenchmarks.Run(args[1..]);

DesktopOptions options;
try
{
    options = DesktopOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}

if (options.PrintPrefs)
{
    // Read only: nothing in the data folder is created, moved or changed.
    string dir = options.DataDir ?? DataPaths.Default();
    try
    {
        using var store = PreferenceStore.ReadOnly(dir);
        foreach (var problem in store.Problems) Console.Error.WriteLine(problem);
        foreach (var kv in store.All()) Console.WriteLine($"{kv.Key}={kv.Value}");
        return 0;
    }
    catch (DamagedSaveException e)
    {
        Console.Error.WriteLine(e.Message);
        return 1;
    }
}

try
{
    return Play(options);
}
catch (DataFolderInUseException e)
{
    Console.Error.WriteLine(e.Message);
    return 3;
}

static int Play(DesktopOptions options)
{
    if (options.Bench is int benchFrames) return Bench.Run(options, benchFrames);
    if (options.Headless) return HeadlessRun.Run(options);

    using var app = new DesktopApp(options);
    app.Open();
    if (options.Autoplay is int duels)
    {
        // The game plays by itself in the window; a line a duel, and the window closes when all are played.
        var autoplayer = new BatoArena.Core.Autoplayer(app.Game, duels, options.Seed ?? 1);
        app.FixedStep = true;
        autoplayer.DuelLine += line => Console.WriteLine(line);
        return app.Run(autoplayer.Tick, () => autoplayer.Done);
    }
    return app.Run();
}
