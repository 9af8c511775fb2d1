namespace Castaway.Platform.Tests;

/// <summary>What fixture behaviours saw, in the order they saw it; a service of the test runtime.</summary>
public sealed class Journal
{
    public List<string> Entries { get; } = new();

    public void Add(string entry) => Entries.Add(entry);

    public int Count(string entry) => Entries.Count(e => e == entry);

    public void Clear() => Entries.Clear();
}
