using System.Globalization;
using BenchmarkDotNet.Running;
using Ludo.Match.Bench;

// --hard-decisions [MATCHES]: percentiles of the hard bot's decision time; --throughput [SECONDS]: matches per second
// by the clock and per CPU second; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "--hard-decisions")
{
    HardDecisions.Run(args.Length > 1 && int.TryParse(args[1], out var matches) ? matches : 2000);
    return;
}
if (args.Length > 0 && args[0] == "--throughput")
{
    Throughput.Run(args.Length > 1 && double.TryParse(args[1], CultureInfo.InvariantCulture, out var seconds) ? seconds : 5);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
