using Ludo.Rooms.Load;

// Load tool for the room service. Without arguments it runs our relay and a bare echo server in child processes and
// prints the report; "--cluster N" runs the relay on N nodes instead (see README.md). Options: --rooms N (2000; 6000
// with --cluster), --seconds S (20), --warmup S (5), --postgres CONNECTION (a cluster's database server).
// "--serve rooms|echo|drive" is a child mode.
var options = LoadOptions.Parse(args);
switch (options.Serve)
{
    case "drive":
        await Driver.RunAsync(options);
        return;
    case { } kind:
        await ChildServer.RunAsync(kind, options);
        return;
}

if (options.Nodes > 0)
{
    ClusterReport.Print(options, await ClusterRun.RunAsync(options));
    return;
}
var rooms = await LoadRun.RunAsync(options, "rooms");
var echo = await LoadRun.RunAsync(options, "echo");
Report.Print(options, rooms, echo);
