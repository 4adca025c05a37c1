/*
 * Hands the first argument to a matching hand-written command, whose return value becomes the exit
 * code; anything else, including no arguments, goes to BenchmarkDotNet's switcher and exits with
 * 0.
 */
using BenchmarkDotNet.Running;
using HarvestRace.Benchmarks;

if (args.Length > 0 && args[0] == "race-profile") return RaceProfile.Run(args[1..]);
if (args.Length > 0 && args[0] == "replay-sizes") return HarvestRace.Benchmarks.Replays.ReplaySizes.Run(args[1..]);
if (args.Length > 0 && args[0] == "sweep-worker") return HarvestRace.Benchmarks.Sweep.SweepWorker.Run(args is [_, "--replays", var replays] ? replays : null);
if (args.Length > 0 && (BenchCommandLine.Commands.Contains(args[0]) || args[0] is "--help" or "-h")) return BenchCommandLine.Run(args);

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
