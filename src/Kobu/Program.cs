// Hands the arguments to GameProgram.Run and returns its exit code.
return Kobu.GameProgram.Run(args);
