using System.Numerics;

namespace Castaway.Desktop;

/// <summary>
/// Where the key light shines from. A sun fixed in the world lights the player's back half the time
/// and his face the other half, and the camera, always behind him, often sees only the shadow side.
/// So the key keeps the height the scene gives its sun or moon but turns with the view, coming over
/// the camera's shoulder: what the camera sees is the lit side, wherever it looks.
/// </summary>
public static class ViewLight
{
    /// <summary>Degrees the key sits off the camera's line of sight, so shapes keep a shaded side.</summary>
    public const float SideAngle = 35f;
    /// <summary>The key's height above the horizon is kept within these degrees: a grazing or overhead light reads flat.</summary>
    public const float MinElevation = 25f, MaxElevation = 65f;

    /// <summary>
    /// The direction the key light travels (world space), for a light travelling along
    /// <paramref name="lightForward"/> seen by a camera looking along <paramref name="cameraForward"/>.
    /// </summary>
    public static Vector3 Direction(Vector3 lightForward, Vector3 cameraForward)
    {
        var light = Vector3.Normalize(lightForward);
        float elevation = MathF.Asin(Math.Clamp(-light.Y, -1f, 1f)) * (180f / MathF.PI);
        elevation = Math.Clamp(elevation, MinElevation, MaxElevation) * (MathF.PI / 180f);
        var flat = new Vector3(cameraForward.X, 0, cameraForward.Z);
        // Looking straight down, the camera has no heading: keep the light's own.
        if (flat.LengthSquared() < 1e-8f) flat = new Vector3(light.X, 0, light.Z);
        if (flat.LengthSquared() < 1e-8f) flat = Vector3.UnitZ;
        flat = Vector3.Normalize(flat);
        float side = SideAngle * (MathF.PI / 180f);
        // Turned toward the camera's left, so the light comes from behind its right shoulder.
        float c = MathF.Cos(side), s = MathF.Sin(side);
        var heading = new Vector3(flat.X * c - flat.Z * s, 0, flat.X * s + flat.Z * c);
        return Vector3.Normalize(heading * MathF.Cos(elevation) - Vector3.UnitY * MathF.Sin(elevation));
    }

    /// <summary>How bright the side of the player the camera sees should at least be, ambient and key together.</summary>
    public const float PlayerFloor = 0.8f;

    /// <summary>
    /// A soft fill from the camera that only the player gets, lifting the side the camera sees to
    /// <see cref="PlayerFloor"/> where the scene's own light leaves it darker (by night). By day it is
    /// nothing; the world keeps its own light either way, so the night stays dark around him.
    /// </summary>
    public static Vector3 PlayerFill(Vector3 ambient, Vector3 keyColor, Vector3 keyTravel, Vector3 cameraForward)
    {
        var seen = -new Vector3(cameraForward.X, 0, cameraForward.Z);
        seen = seen.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(seen);
        // The shader's wrapped diffuse, on the side facing the camera.
        float wrap = MathF.Max(Vector3.Dot(seen, -Vector3.Normalize(keyTravel)) * 0.8f + 0.2f, 0f);
        var lit = ambient + keyColor * wrap;
        float have = Luminance(lit);
        if (have >= PlayerFloor) return Vector3.Zero;
        // The fill takes the scene's tint, halfway to white, so the player is lit like his world.
        var hue = Vector3.Lerp(lit / MathF.Max(have, 1e-3f), Vector3.One, 0.5f);
        return hue * (PlayerFloor - have);
    }

    private static float Luminance(Vector3 c) => 0.3f * c.X + 0.59f * c.Y + 0.11f * c.Z;
}
