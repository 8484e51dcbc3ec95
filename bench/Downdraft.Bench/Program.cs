using BenchmarkDotNet.Running;
using Downdraft.Bench;

// Whole-run commands first; anything else goes to BenchmarkDotNet (for example --filter '*').
return Commands.Handles(args) ? Commands.Run(args, Console.Out, Console.Error) : RunBenchmarks(args);

static int RunBenchmarks(string[] args)
{
    BenchmarkSwitcher.FromAssembly(typeof(Commands).Assembly).Run(args);
    return 0;
}
