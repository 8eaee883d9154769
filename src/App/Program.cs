using App;

CommandLine cl;
try
{
    cl = CommandLine.Parse(args);
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

if (cl.Headless)
{
    // one-time costs of the start, paid on a spare core meanwhile
    StartupWarmup.Start();
}

try
{
    return ClientHost.Run(cl, startupProfile: true);
}
catch (Exception ex)
{
    Console.Error.WriteLine($"fatal: {ex}");
    return 1;
}
