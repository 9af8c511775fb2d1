/*
 * Chooses by the first argument between the quick probes of FrameProbe and BenchmarkDotNet, which
 * receives the arguments unchanged when no probe matches.
 */
using BenchmarkDotNet.Running;

namespace Castaway.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 1 && args[0] == "--autoplay-probe")
        {
            FrameProbe.Autoplay(int.Parse(args[1]), args.Length > 2 ? int.Parse(args[2]) : 0);
            return;
        }
        if (args.Length > 1 && args[0] == "--blame")
        {
            FrameProbe.Blame(int.Parse(args[1]), frames: 1200);
            return;
        }
        if (args.Length > 0 && args[0] == "--probe")
        {
            // "--probe 4 --types" measures level 4 with allocation types listed; with no level
            // given, 0 to 13 are measured.
            var levels = args.Skip(1).Where(a => a != "--types").Select(int.Parse).ToList();
            FrameProbe.Run(levels.Count > 0 ? levels : Enumerable.Range(0, 14), frames: 3000, types: args.Contains("--types"));
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
