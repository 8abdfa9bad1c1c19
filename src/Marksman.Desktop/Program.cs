// Hands the command line to the launcher, whose result becomes the exit code.
return Marksman.Desktop.Launcher.Run(args);
