/*
 * Passes the parsed options and Boot's steps to the host; without options it prints the message
 * and exits, with 0 for the usage text.
 */
using Morrowfen.Backend;
using Morrowfen.Engine;

BootTrace.Mark("main");

var options = HostOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    return error == HostOptions.Usage ? 0 : GameHost.ExitBadArguments;
}

return GameHost.Run(options, Morrowfen.Boot.InstallBackends, Morrowfen.Boot.Start, Morrowfen.Boot.WarmUp, Morrowfen.Boot.AfterFirstFrame);
