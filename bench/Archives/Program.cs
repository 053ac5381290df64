using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Archives -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Versefold.Bench.Archives.EntryReadBench).Assembly).Run(args);
