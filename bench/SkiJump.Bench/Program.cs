using SkiJump.Bench;

return BenchMain.Run(args);
