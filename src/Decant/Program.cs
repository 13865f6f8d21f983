// Developer options of the game screen, taken off the command line before the launcher reads it:
// --open NAME opens a panel once the level is on the board, --drops N sets the balance at start,
// --level N starts on level N (0-based). They write to the save: use them with a scratch --data-dir.
var rest = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--open" && i + 1 < args.Length) DevScreens.open = args[++i];
    else if (args[i] == "--drops" && i + 1 < args.Length && int.TryParse(args[i + 1], out int drops)) { DevScreens.drops = drops; i++; }
    else if (args[i] == "--level" && i + 1 < args.Length && int.TryParse(args[i + 1], out int level)) { DevScreens.level = level; i++; }
    else rest.Add(args[i]);
}
return Decant.Launcher.Run(rest.ToArray());
