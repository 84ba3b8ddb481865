using BenchmarkDotNet.Running;

// Single engine operations measured by BenchmarkDotNet; the frame-loop benches beside this one measure whole frames.
// Run: dotnet run -c Release --project bench/MicroBench -- --filter '*'   (add --job short for a quick look)
BenchmarkSwitcher.FromAssembly(typeof(PhysicsQueries).Assembly).Run(args);
