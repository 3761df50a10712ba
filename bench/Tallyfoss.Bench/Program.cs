using BenchmarkDotNet.Running;

// Run with: dotnet run -c Release --project bench/Tallyfoss.Bench -- --filter '*'
// Peak memory of a windowed session: ... -- window-memory [--seconds 10]
if (args.Length > 0 && args[0] == "window-memory") return Tallyfoss.Bench.GameWindowMemory.Run(args[1..]);
// CPU of a still main menu in the window: ... -- window-idle [--seconds 6]
if (args.Length > 0 && args[0] == "window-idle") return Tallyfoss.Bench.GameWindowIdle.Run(args[1..]);
// every saved winning script in the window and headless, compared: ... -- window-replays [--world 0]
if (args.Length > 0 && args[0] == "window-replays") return Tallyfoss.Bench.GameWindowReplays.Run(args[1..]);
// pixels drawn per frame over the window's in the real game: ... -- window-overdraw
if (args.Length > 0 && args[0] == "window-overdraw") return Tallyfoss.Bench.GameWindowOverdraw.Run(args[1..]);
// start-up to the main menu's first frame, and a whole headless command-line run (optionally of a published build):
// ... -- window-startup [--runs 5] [--published DIR], ... -- cli-headless [--runs 5] [--published DIR]
if (args.Length > 0 && args[0] == "window-startup") return Tallyfoss.Bench.GameStartup.RunWindow(args[1..]);
if (args.Length > 0 && args[0] == "cli-headless") return Tallyfoss.Bench.GameStartup.RunHeadless(args[1..]);
// CPU per drawn frame, frames per second, pixels drawn and peak RSS in play: ... -- window-cpu [--runs 3] [--baseline DIR]
if (args.Length > 0 && args[0] == "window-cpu") return Tallyfoss.Bench.GameWindowCpu.Run(args[1..]);
// a warm headless frame of a level against the same bodies in a raw Aether world: ... -- headless-frame [--level 39]
if (args.Length > 0 && args[0] == "headless-frame") return Tallyfoss.Bench.HeadlessFrameBench.Run(args[1..]);
// garbage per frame on a level and the main menu, without BenchmarkDotNet: ... -- frame-garbage [--frames 600]
if (args.Length > 0 && args[0] == "frame-garbage") return Tallyfoss.Bench.FrameGarbageBench.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program;
