using Ludo.Rooms.Load;

// Load tool for the room service. Without arguments it runs both servers in child processes and prints the report;
// "--serve rooms|echo" is the child mode. Options: --rooms N (2000), --seconds S (20), --warmup S (5).
var options = LoadOptions.Parse(args);
if (options.Serve is { } kind)
{
    await ChildServer.RunAsync(kind);
    return;
}

var rooms = await LoadRun.RunAsync(options, "rooms");
var echo = await LoadRun.RunAsync(options, "echo");
Report.Print(options, rooms, echo);
