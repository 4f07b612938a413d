// Passes the arguments to GameProgram.Run, whose result becomes the process exit code.
return Kobu.Hosting.GameProgram.Run(args);
