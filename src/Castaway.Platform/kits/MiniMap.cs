using System.Numerics;

namespace Castaway.Platform;

/// <summary>
/// A corner panel of the HUD showing the ground around <see cref="target"/> (the player): its arrow in
/// the middle, a marker for <see cref="markerTarget"/> and icons for tracked objects, placed every frame
/// from world positions. With <see cref="rotateWithTarget"/> the map turns so the player always faces up.
/// Put it on the panel (a <see cref="UIRect"/>); the images are its children anchored at its centre.
/// </summary>
public sealed class MiniMap : Behaviour
{
    /// <summary>The object the map is centred on and turns with.</summary>
    public Transform? target;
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

    /// <summary>Follows another object (the first-person rig in its levels).</summary>
    public void SetTarget(GameObject? go) => target = go?.transform;

    protected internal override void Update() => Place();

    /// <summary>Puts every image where its object is now.</summary>
    public void Place()
    {
        var rect = GetComponent<UIRect>();
        if (target == null || rect == null) return;
        float rim = MathF.Max(1, MathF.Min(rect.sizeDelta.X, rect.sizeDelta.Y) / 2 - margin);
        if (arrow != null)
        {
            arrow.anchoredPosition = Vector2.Zero;
            float yaw = rotateWithTarget ? 0 : target.eulerAngles.Y;
            arrow.transform.localRotation = Mathf.Euler(0, 0, yaw);
        }
        if (marker != null)
        {
            bool show = markerTarget != null && markerTarget.gameObject.activeInHierarchy;
            if (marker.gameObject.activeSelf != show) marker.gameObject.SetActive(show);
            if (show) marker.anchoredPosition = ToMap(markerTarget!.position, rim, clamp: true, out _);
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
}
