// Passes the command-line arguments to Launch.Run, whose result becomes the process's exit code.
return BatoArena.Desktop.Launch.Run(args);
