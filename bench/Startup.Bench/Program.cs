using Startup.Bench;

// Start-up benchmark: whole processes, run under one display (xvfb-run -a on a server):
//   dotnet run -c Release --project bench/Startup.Bench -- startup [--app PATH] [--pairs N] [--cases window,headless,memory]
//       [--cores 0,1] [--no-update-server] [--with-dev-servers] [--bare BARE]
// PATH is the client's executable (default: the Release build of src/App; the published player build, compiled
// natively, is src/App/bin/publish/FishClient). BARE is this benchmark's executable from another build, for bare
// programs compiled the way the client is:
//   dotnet publish bench/Startup.Bench -c Release -r linux-x64 -p:PublishAot=true -o /tmp/bare-aot
//   ... startup --app src/App/bin/publish/FishClient --bare /tmp/bare-aot/Startup.Bench
// The benchmark times, as
// alternating pairs, (1) the client in a window from process start to the end of the scripts' Main
// (--exit-after-main) against a bare Raylib-cs program opening the same window and presenting one
// frame; (2) the same headless against a minimal .NET program; (3) peak resident memory at the title
// screen, 300 frames (5 s) after the scripts log "title screen shown", against the bare window after
// 300 frames. It reports medians and the spread of the per-pair ratios, the machine's load, and how many memory runs
// stay under their line. The client runs as players run it, with --no-dev-servers, against a real update server
// (tools/DevServer in a process of its own, which --cores leaves unpinned) that answers its release request;
// --cores runs the client and the bare programs under taskset; --with-dev-servers measures "dotnet run" defaults.
// Times run from the process start to the line that marks the end (the client's "client: Main returned
// after", the bare window's first frame presented, the bare program's one line), and also to the exit.
// The other modes are the bare programs themselves: "bare" (writes a line, returns), "bare-window [FRAMES]".

const int Width = 1280, Height = 720;
const string Title = "Fish Client";

string mode = args.Length > 0 ? args[0] : "startup";
switch (mode)
{
    case "bare":
        Console.WriteLine(StartupSuite.BareMark);
        return 0;
    case "bare-window":
        return BareWindow.Run(args.Length > 1 && int.TryParse(args[1], out int f) && f > 0 ? f : 1, Width, Height, Title);
    case "startup":
        return StartupSuite.Run(args.Skip(1).ToArray(), Width, Height);
    default:
        Console.Error.WriteLine("usage: Startup.Bench startup [--app PATH] [--pairs N] | bare | bare-window [FRAMES]");
        return 2;
}
