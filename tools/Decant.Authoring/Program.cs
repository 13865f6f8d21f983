/*
 * Parses the arguments and exits with the chosen command's result; unparsable options exit with 2
 * and help with 0 before any command runs.
 */
using Decant.Engine;

Log.AttachConsole();
AuthoringOptions o;
try { o = AuthoringOptions.Parse(args); }
catch (Decant.Engine.Options.CommandLineException e)
{
    Console.Error.WriteLine($"decant-authoring: {e.Message}");
    Console.Error.WriteLine("Run with --help for the options.");
    return 2;
}
if (o.help) { Console.Out.Write(AuthoringOptions.Usage()); return 0; }
// Any command not matched above falls to the report, so a new one needs its own arm.
return o.command switch
{
    "build-catalogue" => AuthoringCommands.BuildCatalogue(o.target, o.seed, o.count, Console.Out, o.threads, Decant.Engine.Options.ToolProgress.Terminal),
    "windows-icon" => AuthoringCommands.WindowsIcon(o.target, Console.Out),
    _ => AuthoringCommands.CatalogueReport(o.levels ?? AuthoringCommands.PackagedFolder, o.target, Console.Out),
};
