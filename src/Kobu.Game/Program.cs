return Kobu.Game.Hosting.GameProgram.Run(args);
