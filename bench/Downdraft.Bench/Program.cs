using BenchmarkDotNet.Running;
using Downdraft.Bench;

// Whole-run commands first; anything else goes to BenchmarkDotNet (for example --filter '*').
return args.Length > 0 && Commands.TryRun(args, out var code) ? code : RunBenchmarks(args);

static int RunBenchmarks(string[] args)
{
    BenchmarkSwitcher.FromAssembly(typeof(Commands).Assembly).Run(args);
    return 0;
}
