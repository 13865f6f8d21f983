// Developer options of the game screen, taken off the command line before the launcher reads it:
// --open NAME opens a panel once the level is on the board, --drops N sets the balance at start
// (it writes to the save: use it with a scratch --data-dir).
var rest = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--open" && i + 1 < args.Length) DevScreens.open = args[++i];
    else if (args[i] == "--drops" && i + 1 < args.Length && int.TryParse(args[i + 1], out int drops)) { DevScreens.drops = drops; i++; }
    else rest.Add(args[i]);
}
return Decant.Launcher.Run(rest.ToArray());
