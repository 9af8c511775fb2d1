using Castaway.Game;
using Castaway.Platform;

namespace Castaway.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Options options;
        try { options = OptionParser.Parse(args); }
        catch (OptionException e)
        {
            Console.Error.WriteLine($"castaway: {e.Message}");
            Console.Error.WriteLine("try castaway --help");
            return 2;
        }
        if (options.Help) { Console.Out.Write(OptionParser.Usage()); return 0; }

        Directory.CreateDirectory(options.DataDir);
        var clock = new ManualClock();
        var runtime = GameBoot.Create(GameBoot.FindContentDir(), options.DataDir, clock);
        GameBoot.Start(runtime);
        while (!runtime.QuitRequested)
        {
            clock.Advance(1.0 / 60);
            runtime.Tick();
            if (options.QuitAfter is { } q && runtime.Time.unscaledTime >= q) break;
        }
        runtime.RunQuit();
        runtime.Dispose();
        return 0;
    }
}
