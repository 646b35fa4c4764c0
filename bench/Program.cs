using BenchmarkDotNet.Running;

// Runs the benchmarks named on the command line, or offers the list: dotnet run -c Release --project bench -- --filter '*'
// "pb-interleaved" measures the pb decode rows interleaved instead (see PbDecodeBench.Interleaved).
if (args is ["pb-interleaved"]) Bench.PbDecodeBench.Interleaved();
else BenchmarkSwitcher.FromAssembly(typeof(Bench.BusDispatchBenchmark).Assembly).Run(args);
