// Runs the benchmarks only when --bench-dotnet comes first; otherwise Launch gets every argument.
if (args.Length > 0 && args[0] == "--bench-dotnet")
    return BatoArena.Desktop.Benchmarks.GameBenchmarks.Run(args[1..]);

return BatoArena.Desktop.Launch.Run(args);
