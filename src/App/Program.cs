using App;

Game.GameInfo.Apply(); // before the help text and the data folder need the name

var options = CommandLine.Parse(args, out var error, out var helpShown);
if (helpShown) return 0;
if (options == null)
{
    Console.Error.WriteLine($"error: {error} (see --help)");
    return CommandLine.UsageError;
}
return Launcher.Run(options);
