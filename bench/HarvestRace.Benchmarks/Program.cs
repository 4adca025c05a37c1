/*
 * Dispatches on the first argument: a known command word runs that command, whose result becomes
 * the exit code, and anything else goes to BenchmarkDotNet with the arguments untouched.
 */
using BenchmarkDotNet.Running;
using HarvestRace.Benchmarks;

if (args.Length > 0 && args[0] == "race-profile") return RaceProfile.Run(args[1..]);
if (args.Length > 0 && args[0] == "frames") return HarvestRace.Benchmarks.Frames.FrameBenchCommand.Run(args[1..]);
if (args.Length > 0 && args[0] == "kill-loop") return HarvestRace.Benchmarks.KillLoop.KillLoopCommand.Run(args[1..]);
if (args.Length > 0 && args[0] == "soak") return HarvestRace.Benchmarks.Soak.SoakCommand.Run(args[1..]);
if (args.Length > 0 && args[0] == "sweep") return HarvestRace.Benchmarks.Sweep.SweepCommand.Run(args[1..]);
// Unlike the other commands, this one isn't handed the remaining arguments.
if (args.Length > 0 && args[0] == "sweep-worker") return HarvestRace.Benchmarks.Sweep.SweepWorker.Run();

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
