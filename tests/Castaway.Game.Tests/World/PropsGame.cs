using System.Numerics;
using Castaway.Game;
using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.Physics;

namespace Castaway.Game.Tests.World;

/// <summary>A level of the real gameplay scene, played past its opening, with the player to walk into props.</summary>
internal sealed class PropsGame : IDisposable
{
    /// <param name="start">Seconds played after the opening fly-over hands over control.</param>
    public PropsGame(int level, int mode = 0, Action<Runtime>? setup = null, double start = 4.5)
    {
        Level = level;
        Game = TestGame.StartLevel(level, mode, setup: setup);
        Game.Advance(Handler.CamLength + start);
        Home = Player.transform.position;
    }

    public int Level { get; }
    public TestGame Game { get; }
    public Runtime Runtime => Game.Runtime;
    public GamePlayHandler Handler => GamePlayHandler.instance ?? throw new InvalidOperationException("no gameplay handler");
    public UIManager UI => UIManager.instance ?? throw new InvalidOperationException("no HUD");
    public levels Record => Handler.GameLevels[Level];
    public GameObject Player => Record.Player!;
    public HealthController Health => Player.GetComponent<HealthController>()!;
    /// <summary>Where the player was standing when control was handed over.</summary>
    public Vector3 Home { get; }
    public AudioSource Effects => SoundManager.Instance!.EffectsChannel;

    /// <summary>A prop of the level's content by its name.</summary>
    public GameObject Prop(string name) =>
        Runtime.AllObjects().FirstOrDefault(o => o.name == name && o.GetComponent<Props>() != null)
        ?? throw new InvalidOperationException($"no prop \"{name}\"");

    /// <summary>
    /// A copy of one of the scene's props, shown in this level's pickups at a clear spot near the
    /// player's start, with the tag given (the same Props as every pickup, only another tag).
    /// </summary>
    public GameObject Copy(string name, string? tag = null, float east = 8f)
    {
        var copy = Runtime.Instantiate(Prop(name), Record.GProps[0].transform);
        if (tag != null) copy.tag = tag;
        copy.transform.position = Home + new Vector3(east, 0, 0);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>Puts the player in the prop's trigger and runs the frames the physics step needs.</summary>
    public void WalkInto(GameObject prop)
    {
        var p = prop.transform.position;
        Player.transform.position = new Vector3(p.X, p.Y + 0.1f, p.Z);
        Game.Frame();
        Game.Frame();
    }

    /// <summary>A moving body that is not the player (an animal), put at a point.</summary>
    public GameObject Stranger(Vector3 at)
    {
        var animal = Runtime.CreateObject("Deer");
        animal.tag = "Animal";
        animal.AddComponent<Rigidbody>().useGravity = false;
        animal.AddComponent<SphereCollider>().radius = 0.5f;
        animal.transform.position = at;
        return animal;
    }

    /// <summary>Takes the player back to where the level handed over control.</summary>
    public void WalkAway()
    {
        Player.transform.position = Home;
        Game.Frame();
        Game.Frame();
    }

    public void Dispose() => Game.Dispose();
}
