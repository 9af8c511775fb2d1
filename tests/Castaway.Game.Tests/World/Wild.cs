using System.Numerics;
using Castaway.Game.Tests.Level;
using Castaway.Platform;
using Castaway.Platform.Kits;
using Castaway.Platform.Navigation;
using Castaway.Platform.Physics;

namespace Castaway.Game.Tests.World;

/// <summary>Shortcuts for the hunting, fishing and fighting levels: the tool out, animals held still, the player put somewhere.</summary>
internal static class Wild
{
    /// <summary>Past the fly-over with the level's tool made by the stone and wood buttons (where it is made so).</summary>
    public static void ToolOut(HudGame g)
    {
        g.PastStart();
        if (g.Level is not (2 or 4 or 5 or 8 or 9)) return;
        bool fps = g.Level is 4 or 5 or 8 or 9; // level 9's first-person pair lies over its own
        g.Game.Click(fps ? "UIManager.StoneButtonFPS" : "UIManager.StoneButton");
        g.Game.Click(fps ? "UIManager.WoodButtonFPS" : "UIManager.WoodButton");
        g.Game.Advance(1);
    }

    public static GameObject Player(HudGame g) => g.Record.Player!;

    /// <summary>Turns the first-person view to a pitch (degrees down) through the rig's own look.</summary>
    public static void Look(HudGame g, float pitch)
    {
        var rig = Player(g).GetComponent<FirstPersonController>()!;
        var input = g.Game.Runtime.Input;
        input.rightMouseHeld = true;
        input.mouseDelta = new Vector2(0, (pitch - rig.pitch) / (input.mouseSensitivity * rig.lookSensitivity));
        g.Game.Frame();
        input.rightMouseHeld = false;
        input.mouseDelta = Vector2.Zero;
    }

    public static mypatrol Animal(HudGame g, string name) =>
        g.Record.EnemyAi.First(a => a.name == name).GetComponent<mypatrol>()!;

    /// <summary>Stops every animal's legs (their per-frame steps still run), so distances hold still.</summary>
    public static void HoldAnimalsStill(HudGame g)
    {
        foreach (var a in g.Record.EnemyAi) if (a.GetComponent<NavMeshAgent>() is { } agent) agent.isStopped = true;
    }

    /// <summary>Puts the player at a point, facing a way, at rest.</summary>
    public static void Put(HudGame g, Vector3 at, float yaw)
    {
        var p = Player(g);
        p.transform.position = at;
        p.transform.rotation = Mathf.Euler(0, yaw, 0);
        if (p.GetComponent<Rigidbody>() is { } body) body.velocity = Vector3.Zero;
    }

    /// <summary>Puts the player on the ground at a distance from something, facing it.</summary>
    public static void PutFacing(HudGame g, GameObject thing, float distance, float fromYaw = 0)
    {
        var c = thing.transform.position;
        float a = fromYaw * Mathf.Deg2Rad;
        var at = c + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * distance;
        NavMesh.SamplePosition(g.Game.Runtime, at, out var ground, 3f);
        Put(g, new Vector3(at.X, ground.Y + 0.05f, at.Z), fromYaw + 180);
    }

    public static int Copies(HudGame g, string name) => g.Game.Runtime.AllObjects().Count(o => o.name == name && !o.IsDestroyed && o.activeSelf);
}
