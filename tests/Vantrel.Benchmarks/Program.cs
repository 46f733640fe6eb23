using BenchmarkDotNet.Running;

// dotnet run -c Release --project tests/Vantrel.Benchmarks -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
