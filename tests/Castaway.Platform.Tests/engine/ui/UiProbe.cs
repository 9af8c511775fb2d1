using Castaway.Platform;

namespace Castaway.Platform.Tests.UI;

/// <summary>The target of the fixture UI's calls; notes each one.</summary>
public sealed class UiProbe : Behaviour
{
    private void Note(string what) => runtime.GetService<Journal>()!.Add(what);

    public void Play() => Note("Play");
    public void Covered() => Note("Covered");
    public void Under() => Note("Under");
    public void Over() => Note("Over");
    public void Submitted() => Note("Submitted");
    public void Score(int points) => Note("Score " + points);
}
