namespace Castaway.Desktop;

/// <summary>A script line that cannot be run; the message names the file and line.</summary>
public sealed class ScriptException(string message) : Exception(message);

/// <summary>The error a script's crash step throws inside a frame, to show what a crash leaves behind.</summary>
public sealed class ScriptedCrashException(string message) : Exception(message);
