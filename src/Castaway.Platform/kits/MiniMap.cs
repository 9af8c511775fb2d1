using System.Numerics;
using Castaway.Platform.Render;
using Castaway.Platform.UI;

namespace Castaway.Platform.Kits;

/// <summary>
/// A corner panel of the HUD showing the ground around <see cref="target"/> (the player): its arrow in
/// the middle, a marker for <see cref="markerTarget"/> and icons for tracked objects, placed every frame
/// from world positions. With <see cref="rotateWithTarget"/> the map turns so the player always faces up.
/// Put it on the panel (a <see cref="UIRect"/>); the images are its children anchored at its centre.
/// The renderer paints <see cref="ground"/> under them, turned by <see cref="mapTurn"/>, and the
/// <see cref="blips"/> of shown objects that carry a <see cref="MiniMapBlip"/>.
/// </summary>
public sealed class MiniMap : Behaviour
{
    /// <summary>The object the map is centred on and turns with.</summary>
    public Transform? target;
    /// <summary>With no target given, the map follows the shown object with this tag; empty turns that off.</summary>
    public string targetTag = "Player";
    public UIRect? arrow;
    /// <summary>Image for <see cref="markerTarget"/>; held at the rim when the place is off the map.</summary>
    public UIRect? marker;
    public Transform? markerTarget;
    public List<MiniMapIcon> icons = new();
    /// <summary>Metres from the centre to the panel's rim.</summary>
    public float worldRadius = 60f;
    public bool rotateWithTarget = true;
    /// <summary>Reference pixels kept free at the rim.</summary>
    public float margin = 8f;
    /// <summary>The "N" mark, kept just inside the rim on the side where north lies.</summary>
    public UIRect? north;
    /// <summary>Reference pixels between the rim and the centre of the north mark.</summary>
    public float northInset = 6f;
    /// <summary>Show a dot for every shown object carrying a <see cref="MiniMapBlip"/>.</summary>
    public bool showBlips = true;
    /// <summary>How far the marker grows at the top of each beat, and beats per second; 0 keeps it still.</summary>
    public float markerPulse = 0.18f;
    public float markerPulseRate = 1.4f;
    /// <summary>The disc's colour where there is no ground to show (inside the submarine).</summary>
    public Color interiorColor = new(0.09f, 0.16f, 0.3f, 0.92f);
    /// <summary>Reference pixels of the rim's band, drawn over the edge of the disc.</summary>
    public float rimWidth = 3f;
    /// <summary>The marker's halo at the top of its beat, as a share of the marker's size (its radius over its width).</summary>
    public float markerHaloScale = 0.75f;
    /// <summary>What the map's ground, rim and dots are multiplied by under a night sky, so the map is as dark as the world.</summary>
    public Color nightTint = new(0.5f, 0.56f, 0.76f);

    /// <summary>A blip placed this frame: its offset from the panel's centre in reference pixels (y down).</summary>
    public readonly record struct PlacedBlip(MiniMapBlip blip, Vector2 position);

    private readonly List<PlacedBlip> _placed = new();
    private List<Terrain>? _terrains;
    private float _nextLookUp;

    /// <summary>The blips inside the circle, as placed by the last <see cref="Place"/>.</summary>
    public IReadOnlyList<PlacedBlip> blips => _placed;
    /// <summary>The terrain under the target that the map shows; null inside (or off every map ground).</summary>
    public Terrain? ground { get; private set; }
    /// <summary>Degrees the world is turned clockwise on the panel (the target's heading when the map turns with it).</summary>
    public float mapTurn { get; private set; }
    /// <summary>Degrees the player's arrow is turned clockwise from straight up.</summary>
    public float arrowTurn { get; private set; }
    /// <summary>True when the marker's place is off the map and the marker waits at the rim.</summary>
    public bool markerAtRim { get; private set; }
    /// <summary>White by day; <see cref="nightTint"/> while the sky shown is a night sky (one with stars).</summary>
    public Color tint { get; private set; } = Color.white;

    /// <summary>Reference pixels from the centre to the inside of the rim's band.</summary>
    public float Edge => Rim + margin - rimWidth;
    /// <summary>Reference pixels the marker's halo reaches from its centre at the top of its beat.</summary>
    public float MarkerHalo => marker == null ? 0 : MathF.Max(marker.sizeDelta.X, marker.sizeDelta.Y) * markerHaloScale * (1 + MathF.Max(0, markerPulse));
    /// <summary>The farthest the marker's centre goes from the panel's centre: its halo stays inside the disc.</summary>
    public float MarkerReach => MathF.Max(0, Edge - MarkerHalo);
    /// <summary>Reference pixels the north mark reaches from its centre.</summary>
    public float NorthRadius => north == null ? 0 : MathF.Max(north.sizeDelta.X, north.sizeDelta.Y) / 2;

    /// <summary>Follows another object (the first-person rig in its levels).</summary>
    public void SetTarget(GameObject? go) => target = go?.transform;

    protected internal override void Update() => Place();

    /// <summary>Reference pixels from the centre to the rim of this panel.</summary>
    public float Rim
    {
        get
        {
            var rect = GetComponent<UIRect>();
            return rect == null ? 1 : MathF.Max(1, MathF.Min(rect.sizeDelta.X, rect.sizeDelta.Y) / 2 - margin);
        }
    }

    /// <summary>Puts every image where its object is now.</summary>
    public void Place()
    {
        var rect = GetComponent<UIRect>();
        _placed.Clear();
        if ((target == null || !target.gameObject.activeInHierarchy) && targetTag.Length > 0 && Time.unscaledTime >= _nextLookUp)
        {
            // Looking through the scene is not free: at most a few times a second while there is nothing to follow.
            _nextLookUp = Time.unscaledTime + 0.25f;
            var found = runtime.FindWithTag(targetTag);
            if (found != null) target = found.transform;
        }
        if (target == null || rect == null) return;
        float rim = Rim;
        float yaw = target.eulerAngles.Y;
        mapTurn = rotateWithTarget ? Mathf.Wrap360(yaw) : 0f;
        arrowTurn = rotateWithTarget ? 0f : Mathf.Wrap360(yaw);
        ground = FindGround();
        if (arrow != null)
        {
            arrow.anchoredPosition = Vector2.Zero;
            arrow.transform.localRotation = Mathf.Euler(0, 0, arrowTurn);
        }
        if (north != null)
        {
            float a = -mapTurn * Mathf.Deg2Rad;
            north.anchoredPosition = new Vector2(MathF.Sin(a), -MathF.Cos(a)) * MathF.Max(0, rim - northInset);
        }
        tint = NightSky() ? nightTint : Color.white;
        if (marker != null)
        {
            bool show = markerTarget != null && markerTarget.gameObject.activeInHierarchy;
            if (marker.gameObject.activeSelf != show) marker.gameObject.SetActive(show);
            markerAtRim = false;
            if (show)
            {
                var p = ToMap(markerTarget!.position, rim, clamp: false, out bool inside);
                float reach = MarkerReach;
                if (p.Length() > reach) { p = p.LengthSquared() > 0 ? Vector2.Normalize(p) * reach : p; inside = false; }
                marker.anchoredPosition = ClearOfNorth(p);
                markerAtRim = !inside;
                float beat = markerPulse <= 0 ? 0 : markerPulse * (0.5f + 0.5f * MathF.Sin(Time.unscaledTime * markerPulseRate * 2 * MathF.PI));
                marker.transform.localScale = new Vector3(1 + beat, 1 + beat, 1);
            }
        }
        for (int i = 0; i < icons.Count; i++)
        {
            var ic = icons[i];
            if (ic.icon == null) continue;
            bool inside = false;
            var pos = ic.tracked != null && ic.tracked.gameObject.activeInHierarchy ? ToMap(ic.tracked.position, rim, clamp: false, out inside) : Vector2.Zero;
            if (ic.icon.gameObject.activeSelf != inside) ic.icon.gameObject.SetActive(inside);
            if (inside) ic.icon.anchoredPosition = pos;
        }
        if (showBlips)
        {
            var shown = MiniMapBlip.ShownIn(runtime);
            for (int i = 0; i < shown.Count; i++)
            {
                var b = shown[i];
                if (!b.isActiveAndEnabled) continue;
                var pos = ToMap(b.transform.position, rim, clamp: false, out bool inside);
                // A dot half over the rim would look cut off: keep only those wholly inside.
                if (inside && pos.Length() <= rim - b.size / 2) _placed.Add(new PlacedBlip(b, pos));
            }
        }
    }

    /// <summary>
    /// The marker's place moved round the centre, keeping its distance from it, just far enough that
    /// its halo does not cover the north mark: near the rim the two would otherwise sit on each other.
    /// </summary>
    private Vector2 ClearOfNorth(Vector2 p)
    {
        if (north == null || !north.gameObject.activeInHierarchy) return p;
        var n = north.anchoredPosition;
        float rm = p.Length(), rn = n.Length(), gap = MarkerHalo + NorthRadius;
        if (rm < 1e-3f || rn < 1e-3f || Vector2.Distance(p, n) >= gap) return p;
        // Law of cosines: the least turn between the two that leaves them a gap apart.
        float cos = (rm * rm + rn * rn - gap * gap) / (2 * rm * rn);
        if (cos <= -1f) return p;
        float need = MathF.Acos(Math.Clamp(cos, -1f, 1f));
        float am = MathF.Atan2(p.Y, p.X), an = MathF.Atan2(n.Y, n.X);
        float delta = Mathf.DeltaAngle(an * Mathf.Rad2Deg, am * Mathf.Rad2Deg) * Mathf.Deg2Rad;
        float a = an + (delta >= 0 ? need : -need);
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * rm;
    }

    // Skies come and go only with the mode or the scene: they are searched for again only then.
    private readonly Census.Kept<SkySettings> _skies = new();

    /// <summary>Whether the sky the world is drawn under (the first shown) is a night sky.</summary>
    private bool NightSky()
    {
        foreach (var s in _skies.In(runtime))
            if (!s.IsDestroyed && s.isActiveAndEnabled) return s.stars;
        return false;
    }

    /// <summary>A world point as an offset from the panel's centre, in reference pixels (y down).</summary>
    public Vector2 ToMap(Vector3 world, float rim, bool clamp, out bool inside)
    {
        var d = world - target!.position;
        float x = d.X, z = d.Z;
        if (rotateWithTarget)
        {
            float yaw = target.eulerAngles.Y * Mathf.Deg2Rad;
            float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
            // Into the target's frame: its right is screen right, its forward is screen up.
            (x, z) = (x * c - z * s, x * s + z * c);
        }
        var p = new Vector2(x, -z) * (rim / MathF.Max(0.01f, worldRadius));
        inside = p.Length() <= rim;
        if (!inside && clamp) p = Vector2.Normalize(p) * rim;
        return p;
    }

    /// <summary>The ground point (x, z) under an offset from the panel's centre: the inverse of <see cref="ToMap"/>.</summary>
    public Vector2 FromMap(Vector2 offset, float rim)
    {
        float k = MathF.Max(0.01f, worldRadius) / rim;
        float x = offset.X * k, z = -offset.Y * k;
        if (rotateWithTarget)
        {
            float yaw = target!.eulerAngles.Y * Mathf.Deg2Rad;
            float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
            (x, z) = (x * c + z * s, -x * s + z * c);
        }
        return new Vector2(target!.position.X + x, target.position.Z + z);
    }

    /// <summary>The shown map ground whose square holds the target, if any.</summary>
    private Terrain? FindGround()
    {
        if (_terrains == null || _terrains.Exists(t => t.IsDestroyed))
            _terrains = runtime.FindObjectsOfType<Terrain>(includeInactive: true);
        var p = target!.position;
        foreach (var t in _terrains)
        {
            if (!t.isActiveAndEnabled) continue;
            var o = t.transform.position;
            float half = t.extent / 2;
            if (MathF.Abs(p.X - o.X) > half || MathF.Abs(p.Z - o.Z) > half) continue;
            return t.showOnMap ? t : null;
        }
        return null;
    }
}
