using BenchmarkDotNet.Running;

// Level building and teardown, the path check's worst case, a steady frame and a second of headless play.
BenchmarkSwitcher.FromAssembly(typeof(Orvandel.Benchmarks.GameWorld).Assembly).Run(args);
