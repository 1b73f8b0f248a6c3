using SkiJump.Desktop;

return Cli.Run(args);
