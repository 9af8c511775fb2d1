using System.Runtime.InteropServices;
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.Services.Ads;

namespace Castaway.Desktop;

/// <summary>
/// One run of the game, shared by the window and the headless loop: the runtime, the input script,
/// the autoplay driver, and the rules for when the run ends and with what exit status.
/// </summary>
public sealed class Session : IDisposable
{
    private readonly Options _options;
    private bool _screenshotTaken;
    private bool _scriptDoneLogged;
    private static volatile string? _stopSignal;
    private static int _stopCode;
    private static readonly List<PosixSignalRegistration> Signals = new();

    /// <summary>
    /// Ctrl+C and a polite kill end the run at the next frame, through the quit saves, instead of
    /// dropping the process mid-frame.
    /// </summary>
    public static void CatchStopSignals()
    {
        if (Signals.Count > 0) return;
        foreach (var (signal, name, code) in new[] { (PosixSignal.SIGINT, "an interrupt", 130), (PosixSignal.SIGTERM, "a stop request", 143) })
            Signals.Add(PosixSignalRegistration.Create(signal, c =>
            {
                // A second one, while the first is still being handled, ends the process at once.
                if (_stopSignal != null) return;
                c.Cancel = true;
                _stopCode = code;
                _stopSignal = name;
            }));
    }

    private Session(Options options, Runtime runtime, ScriptRunner? script)
    {
        _options = options;
        Runtime = runtime;
        Script = script;
    }

    public Runtime Runtime { get; }
    public ScriptRunner? Script { get; }
    public Playthrough? Autoplay { get; private set; }
    /// <summary>Set once the run should end; the exit status it ends with.</summary>
    public int? EndCode { get; private set; }

    /// <summary>Makes the runtime and starts the game where the options say, with the script (already read) ready to play.</summary>
    public static Session Create(Options options, List<ScriptStep>? steps, IClock clock, IAudioBackend? audio, string contentDir, LogSink log)
    {
        var runtime = GameBoot.Create(contentDir, options.DataDir, clock, audio, log: log);
        CrashReport.WatchScene(() => runtime.ActiveSceneName);
        // The stand-in ad networks, set up before the first scene so its mediation manager finds them;
        // a run on the fixed step (always so headless) waits for their reports each frame, so it plays the same way every time.
        var networks = options.AdNetworks != null
            ? AdNetworkSettings.Load(options.AdNetworks, runtime.Log)
            : AdNetworkSettings.LoadBundled(contentDir, runtime.Log);
        AdServices.Install(runtime, networks).SettleEachFrame = options.Headless || options.FixedStep;
        if (options.AdsConfig != null) CorvaneMonetization.ServerIntegrationManager.UseAddressForRun(runtime, options.AdsConfig);
        var session = new Session(options, runtime, steps == null ? null : new ScriptRunner(steps, options.Script!));
        session.Boot();
        return session;
    }

    private void Boot()
    {
        var o = _options;
        if (o.Level is { } level)
        {
            Runtime.Log.Info($"starting in level {level}, mode {o.Mode}, character {o.Character}");
            GameBoot.StartLevel(Runtime, level, o.Mode, o.Character);
            if (o.Autoplay) Autoplay = Playthrough.Attach(Runtime, level, o.Mode);
        }
        else GameBoot.Start(Runtime, o.Scene);
    }

    /// <summary>Game time since the start, which the options and script waits count in.</summary>
    public double GameTime => Runtime.Time.unscaledTime;

    /// <summary>Call after the host fed this frame's real input.</summary>
    public void BeforeTick() => Script?.BeforeFrame(Runtime);

    /// <summary>Call after the frame ran; decides whether the run ends.</summary>
    public void AfterTick()
    {
        if (EndCode != null) return;
        if (Runtime.QuitRequested) { Runtime.Log.Info("the game asked to quit"); EndCode = 0; }
        // The usual status of a run ended by a signal, though it ended cleanly.
        else if (_stopSignal is { } signal) { Runtime.Log.Info($"stopping on {signal}, saving first"); EndCode = _stopCode; }
        // Asked to quit later, a finished autoplay runs on to that time, so its end can be looked at.
        else if (Autoplay is { Finished: true } a && !(_options.QuitAfter is { } later && GameTime < later - 1e-6))
        {
            // How it went is for whoever watches; output nobody can take does not change how it went.
            try
            {
                Console.Out.WriteLine(a.Report);
                Console.Out.Flush();
            }
            catch (IOException) { }
            EndCode = a.ExitCode;
        }
        else if (Script?.Failure is { } failure) Fail(failure);
        else if (Script is { QuitRequest: true }) { Runtime.Log.Info("the script quit"); EndCode = 0; }
        else if (_options.QuitAfter is { } q && GameTime >= q - 1e-6) { Runtime.Log.Info($"quitting after {q:0.##} s as asked"); EndCode = 0; }
        else if (Script is { Finished: true } && !_scriptDoneLogged)
        {
            _scriptDoneLogged = true;
            Runtime.Log.Info("the script has run to its end");
            // Nobody is watching a headless run: a finished script with no other end is the end.
            if (_options.Headless && _options.QuitAfter == null && Autoplay == null) EndCode = 0;
        }
    }

    /// <summary>Ends the run with a failure the user asked about (a picture that could not be saved): exit 1 and the reason.</summary>
    public void Fail(string message)
    {
        Runtime.Log.Error(message);
        LogSink.Say($"castaway: {message}");
        EndCode ??= 1;
    }

    /// <summary>The picture to save after this frame was drawn, if one is due (once each).</summary>
    public string? TakeScreenshotRequest()
    {
        if (Script?.ScreenshotRequest is { } scripted)
        {
            Script.ScreenshotRequest = null;
            return scripted;
        }
        if (_options.Screenshot is { } path && !_screenshotTaken && GameTime >= _options.ScreenshotAt - 1e-6)
        {
            _screenshotTaken = true;
            return path;
        }
        return null;
    }

    /// <summary>Ends the run the way closing the window does: the quit saves, then the runtime. Returns the exit status.</summary>
    /// <remarks>The host's closing line (how the run went) is the last thing it writes, after the saves.</remarks>
    public int Finish(string closingLine)
    {
        var log = Runtime.Log;
        Runtime.RunQuit();
        int code = EndCode ?? 0;
        if (Script is { Missing.Count: > 0 } s)
        {
            LogSink.Say($"castaway: {s.Missing.Count} script click target(s) not found: {Listing.Cut(s.Missing)}");
            if (code == 0) code = 1;
        }
        Runtime.Dispose();
        log.Closing(closingLine);
        return code;
    }

    /// <summary>
    /// The game stopped on an error mid-run: it is written down, the quit saves run if they still can (the
    /// progress made so far is kept), and the run ends with status 1.
    /// </summary>
    public int Crash(Exception e)
    {
        int code = CrashReport.Report(e);
        try
        {
            Runtime.RunQuit();
            Runtime.Log.Info("the quit saves ran after the error");
        }
        catch (Exception again) when (again is not OutOfMemoryException)
        {
            Runtime.Log.FileOnly(LogLevel.Error, $"the quit saves could not run after the error: {again}");
        }
        try { Runtime.Dispose(); }
        catch (Exception again) when (again is not OutOfMemoryException)
        {
            Runtime.Log.FileOnly(LogLevel.Error, $"the game could not be shut down cleanly after the error: {again}");
        }
        return code;
    }

    public void Dispose() => Runtime.Dispose();
}
