using Update.Bench;

// dotnet run -c Release --project bench/Update.Bench -- list-read [records]
//                                                     publish [files]
//                                                     download [archives] [rounds]   (needs nginx, aria2c: apt-get install nginx aria2)
//                                                     unpack [archives]     (needs md5sum, unzip)
//                                                     first-start [archives] [rounds]  (xvfb-run -a; after dotnet build -c Release src/App)
//                                                     tasks [files] [rounds] [bytes]   (download types 3 and 2; needs nginx, aria2c)
//                                                     endless [seconds]     (run under DOTNET_GCHeapHardLimit)
string suite = args.Length > 0 ? args[0] : "list-read";
int Count(int fallback) => args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : fallback;
switch (suite)
{
    case "list-read":
        return ListReadBench.Run(Count(100_000));
    case "publish":
        return PublishBench.Run(Count(2_000));
    case "download":
        return DownloadBench.Run(Count(2_000), 100_000, args.Length > 2 && int.TryParse(args[2], out int r) && r > 0 ? r : 5);
    case "first-start":
        return FirstStartBench.Run(Count(2_000), 100_000, args.Length > 2 && int.TryParse(args[2], out int fr) && fr > 0 ? fr : 3);
    case "tasks":
        return TasksBench.Run(Count(200), args.Length > 3 && int.TryParse(args[3], out int tb) && tb > 0 ? tb : 100_000, args.Length > 2 && int.TryParse(args[2], out int tr) && tr > 0 ? tr : 3);
    case "endless":
        return EndlessBodyBench.Run(Count(20));
    case "unpack":
        return UnpackBench.Run(Count(2_000));
    default:
        Console.Error.WriteLine($"unknown suite {suite}; suites: list-read, publish, download, unpack, first-start, tasks, endless");
        return 2;
}
