using System.Text.Json.Nodes;

namespace Castaway.Platform;

/// <summary>A sound clip: a name, a length and the description the host synthesises it from.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, bool music, JsonObject description)
    {
        this.name = name; this.length = length; this.music = music; this.description = description;
    }

    public string name { get; }
    public float length { get; }
    /// <summary>Music is streamed and looped by the host; effects are short and overlap.</summary>
    public bool music { get; }
    public JsonObject description { get; }
    public override string ToString() => name;
}

/// <summary>A procedural picture, named; the renderer knows how to draw each name.</summary>
public sealed class Sprite
{
    private static readonly Dictionary<string, Sprite> Interned = new(StringComparer.Ordinal);

    private Sprite(string name) { this.name = name; }

    public string name { get; }

    public static Sprite Get(string name)
    {
        lock (Interned)
        {
            if (!Interned.TryGetValue(name, out var s)) Interned[name] = s = new Sprite(name);
            return s;
        }
    }

    public override string ToString() => name;
}
