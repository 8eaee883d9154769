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
if (cl.Help)
{
    Console.Out.Write(CommandLine.HelpText);
    return 0;
}

// one-time costs of the start, paid on spare cores meanwhile
StartupWarmup.Start();

try
{
    return ClientHost.Run(cl, startupProfile: true);
}
catch (Exception ex)
{
    Console.Error.WriteLine($"fatal: {ex}");
    return 1;
}
