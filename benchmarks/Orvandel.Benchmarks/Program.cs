using BenchmarkDotNet.Running;

// Level building and teardown, the path check's worst case, a steady frame, a second of headless play, and the
// daily board opened on days of up to a million players.
BenchmarkSwitcher.FromAssembly(typeof(Orvandel.Benchmarks.GameWorld).Assembly).Run(args);
