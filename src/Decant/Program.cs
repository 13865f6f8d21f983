// Hands the command line to the launcher and exits with its result.
return Decant.Launcher.Run(args);
