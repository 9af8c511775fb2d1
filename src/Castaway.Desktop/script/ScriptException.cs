namespace Castaway.Desktop;

/// <summary>A script line that cannot be run; the message names the file and line.</summary>
public sealed class ScriptException(string message) : Exception(message);
