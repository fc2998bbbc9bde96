/*
 * Prints a table with one row per run, then sets the room run against the bare echo run on server
 * CPU, judging p99 latency and the CPU ratio against their goals as console text only.
 */
namespace Ludo.Rooms.Load;

internal static class Report
{
    public static void Print(LoadOptions options, RunResult rooms, RunResult echo)
    {
        Console.WriteLine($"Room service load: {options.Rooms} rooms x {LoadOptions.MEMBERS_PER_ROOM} clients, " +
                          $"{LoadOptions.MEMBERS_PER_ROOM * LoadOptions.CALLS_PER_MEMBER_PER_SECOND} calls/s per room to all, {options.Seconds} s measured");
        Console.WriteLine($"{"server",-8}{"clients",9}{"calls/s",10}{"deliv/s",10}{"p50 ms",9}{"p99 ms",9}{"max ms",9}{"CPU s",8}{"CPU %",7}{"µs/deliv",10}{"client CPU %",14}");
        foreach (var r in new[] { rooms, echo })
        {
            // CPU % is CPU time over measured time, so 100 means one core kept busy: 15 CPU
            // seconds in a 10 s run print 150.
            Console.WriteLine($"{r.Kind,-8}{r.Clients,9}{r.Sent / r.Seconds,10:F0}{r.Delivered / r.Seconds,10:F0}{r.P50Ms,9:F2}{r.P99Ms,9:F2}{r.MaxMs,9:F1}" +
                              $"{r.ServerCpu.TotalSeconds,8:F1}{100 * r.ServerCpu.TotalSeconds / r.Seconds,7:F0}{PerDelivery(r),10:F1}{100 * r.ClientCpu.TotalSeconds / r.Seconds,14:F0}");
        }
        var ratio = PerDelivery(rooms) / PerDelivery(echo);
        var perCall = rooms.ServerCpu.TotalSeconds / Math.Max(1, rooms.Sent) / (echo.ServerCpu.TotalSeconds / Math.Max(1, echo.Sent));
        Console.WriteLine($"p99 delivery latency: {rooms.P99Ms:F2} ms (goal < 20 ms): {(rooms.P99Ms < 20 ? "met" : "NOT met")}");
        Console.WriteLine($"server CPU per delivered message, relay / bare echo: {ratio:F2}x (goal <= 2x): {(ratio <= 2 ? "met" : "NOT met")}");
        Console.WriteLine($"server CPU per incoming call (one relayed call is {LoadOptions.MEMBERS_PER_ROOM} deliveries, one echo is 1): {perCall:F2}x");
    }

    /// <summary>
    /// Microseconds per delivery: 500 ms of CPU over 250,000 deliveries gives 2.0. The floor of 1
    /// keeps a run that delivered nothing from dividing by zero.
    /// </summary>
    private static double PerDelivery(RunResult r) => r.ServerCpu.TotalMilliseconds * 1000 / Math.Max(1, r.Delivered);
}
