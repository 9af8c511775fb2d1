using Castaway.Game;
using Castaway.Platform;

namespace Castaway.Desktop;

public static class Program
{
    /// <summary>Exit status of a command line or script that cannot be run, or a missing display.</summary>
    public const int UsageError = 2;

    public static int Main(string[] args)
    {
        CrashReport.CatchUnhandled();
        // An error the hosts did not catch (one before the game ran): written down, exit 1.
        try { return Run(args); }
        catch (Exception e) when (e is not OutOfMemoryException) { return CrashReport.Report(e); }
    }

    private static int Run(string[] args)
    {
        Options options;
        try { options = OptionParser.Parse(args); }
        catch (OptionException e) { return Fail(e.Message, "try castaway --help"); }
        if (options.Help)
        {
            Console.Out.Write(OptionParser.Usage());
            return 0;
        }
        if (options.Version)
        {
            Console.Out.WriteLine(AppInfo.NameAndVersion);
            return 0;
        }
        if (options.WriteIcon != null)
        {
            if (AppIcon.Save(options.WriteIcon) is { } why) { LogSink.Say($"castaway: {LogText.Outside(options.WriteIcon)}: {why}"); return 1; }
            return 0;
        }

        List<ScriptStep>? steps = null;
        if (options.Script != null)
        {
            try { steps = ScriptParser.ParseFile(options.Script); }
            catch (ScriptException e) { return Fail(e.Message); }
            catch (IOException e) { return Fail($"{LogText.Outside(options.Script)}: {LogText.Outside(e.Message)}"); }
            catch (UnauthorizedAccessException e) { return Fail($"{LogText.Outside(options.Script)}: {LogText.Outside(e.Message)}"); }
        }

        if (options.CheckContent)
        {
            // A check of the content alone: no data folder, no log.
            try { return ContentCheckRun.Run(GameBoot.FindContentDir(named: options.ContentDir), options.Script, steps, Console.Out); }
            catch (DirectoryNotFoundException e) { LogSink.Say($"castaway: {e.Message}"); return 1; }
        }

        try
        {
            Directory.CreateDirectory(options.DataDir);
            // Progress is saved there: find out now, not at the first save, that it cannot be written.
            var probe = Path.Combine(options.DataDir, $".write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail($"the data folder {options.DataDir} cannot be used: {e.Message} (choose another with --data-dir)");
        }

        // Two copies saving into one folder would each overwrite the other's progress.
        DataFolderLock taken;
        try { taken = DataFolderLock.Take(options.DataDir); }
        catch (DataFolderLock.RefusedException e) { return Fail(e.Message); }
        using var folderLock = taken;

        // The log is the program's from here to the end, so what goes wrong before and after the game runs is in it.
        using var log = new LogSink(Path.Combine(options.DataDir, "castaway.log"), toStandardError: true)
        {
            TerminalLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning,
        };
        log.Info(AppInfo.StartLine);
        if (args.Length > 0) log.Info("options: " + LogText.Outside(args));
        CrashReport.UseLog(log);

        string contentDir;
        try { contentDir = GameBoot.FindContentDir(named: options.ContentDir); }
        catch (DirectoryNotFoundException e) { return CrashReport.Fault(e.Message); }
        log.Info($"content from {contentDir}");

        Session.CatchStopSignals();
        if (options.Headless) return HeadlessHost.Run(options, steps, contentDir, log);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return Fail("no display to open the window on (DISPLAY is not set). Run it under a desktop session, " +
                        "under xvfb-run -a -s \"-screen 0 1280x720x24\", or with --headless.");
        }
        return WindowHost.Run(options, steps, contentDir, log);
    }

    private static int Fail(string message, string? hint = null)
    {
        LogSink.Say($"castaway: {message}");
        if (hint != null) LogSink.Say(hint);
        return UsageError;
    }
}
