using BenchmarkDotNet.Running;
using Ludo.Match.Bench;

// --hard-decisions [MATCHES]: percentiles of the hard bot's decision time; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "--hard-decisions")
{
    HardDecisions.Run(args.Length > 1 && int.TryParse(args[1], out var matches) ? matches : 2000);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
