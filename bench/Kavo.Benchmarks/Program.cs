using BenchmarkDotNet.Running;

// Run all suites, or pick with --filter '*FrameLoop*'.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
