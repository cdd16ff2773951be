// Without arguments every benchmark runs, with no question asked; BenchmarkDotNet's own options (--filter, --list) work as usual.
return BatoArena.Benchmarks.GameBenchmarks.Run(args.Length == 0 ? new[] { "--filter", "*" } : args);
