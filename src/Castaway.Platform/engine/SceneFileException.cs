namespace Castaway.Platform;

/// <summary>A scene or content file that cannot be used: names the file, the place in it and the fault.</summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string file, string place, string fault)
        : base($"{file}: {place}: {fault}")
    {
        File = file; Place = place; Fault = fault;
    }

    public string File { get; }
    public string Place { get; }
    public string Fault { get; }
}
