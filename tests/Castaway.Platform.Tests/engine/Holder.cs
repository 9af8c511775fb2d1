/*
 * Serves as the target for scene loading and copying: SceneFileTests checks the values a file put
 * into these fields, and InstantiateTests compares a template's fields with its copy's.
 */
using System.Numerics;
using Castaway.Platform;

namespace Castaway.Platform.Tests;

/// <summary>One field of every kind a scene file can set, and references to copy.</summary>
public sealed class Holder : Behaviour
{
    public float speed;
    public int count;
    public string label = "";
    public bool flag;
    public Mood mood;
    public Color tint;
    public Color plain;
    public Vector3 offset;
    public Vector2 size;
    public List<int> numbers = new();
    public string[] words = Array.Empty<string>();
    public GameObject? target;
    public Transform? anchor;
    public Probe? probe;
    public GameObject? own;
    public GameObject? outside;
    public List<GameObject> parts = new();
    public Loadout loadout = new();
    public List<Loadout> loadouts = new();
    public IslandSettings? settings;
    public int awakes;

    /// <summary>
    /// Counting, not logging, shows which instance woke, since a copy shares its template's name.
    /// </summary>
    protected override void Awake() => awakes++;
}
