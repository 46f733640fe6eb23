using BenchmarkDotNet.Running;

// dotnet run -c Release --project tests/Vantrel.Benchmarks -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Vantrel.Benchmarks.Social.LeaderboardQueryBenchmarks).Assembly).Run(args);
