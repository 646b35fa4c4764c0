using BenchmarkDotNet.Running;

// Runs the benchmarks named on the command line, or offers the list: dotnet run -c Release --project bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Bench.BusDispatchBenchmark).Assembly).Run(args);
