using System.Numerics;
using System.Text.Json.Nodes;

namespace Castaway.Platform.UI;

/// <summary>A screen rectangle in reference pixels (y down), anchored to its parent's rectangle.</summary>
public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>The pivot's offset from the anchor point; the transform's local position, so moves tween it.</summary>
    public Vector2 anchoredPosition
    {
        get => new(transform.localPosition.X, transform.localPosition.Y);
        set => transform.localPosition = new Vector3(value.X, value.Y, transform.localPosition.Z);
    }

    /// <summary>Where the last layout put this rectangle on the screen, in window pixels.</summary>
    public ScreenRect screenRect;
    /// <summary>Window pixels per reference pixel inside this rectangle at the last layout (its layer's fit times the scales on the way).</summary>
    public float unit = 1;
    /// <summary>Its layer's fit at the last layout: <see cref="unit"/> over this is what the scales on the way make of it.</summary>
    public float layerScale = 1;
    internal int layoutStamp = -1;

    public static readonly IReadOnlyDictionary<string, (Vector2 min, Vector2 max)> Presets = new Dictionary<string, (Vector2, Vector2)>
    {
        ["center"] = (new(0.5f, 0.5f), new(0.5f, 0.5f)),
        ["top"] = (new(0.5f, 0), new(0.5f, 0)),
        ["bottom"] = (new(0.5f, 1), new(0.5f, 1)),
        ["left"] = (new(0, 0.5f), new(0, 0.5f)),
        ["right"] = (new(1, 0.5f), new(1, 0.5f)),
        ["top-left"] = (new(0, 0), new(0, 0)),
        ["top-right"] = (new(1, 0), new(1, 0)),
        ["bottom-left"] = (new(0, 1), new(0, 1)),
        ["bottom-right"] = (new(1, 1), new(1, 1)),
        ["stretch"] = (new(0, 0), new(1, 1)),
        ["stretch-top"] = (new(0, 0), new(1, 0)),
        ["stretch-bottom"] = (new(0, 1), new(1, 1)),
        ["stretch-left"] = (new(0, 0), new(0, 1)),
        ["stretch-right"] = (new(1, 0), new(1, 1)),
    };

    /// <summary>
    /// Reads a "rect" member: "anchor" (a preset or [minX, minY, maxX, maxY]), "pivot", "pos", "size",
    /// and for stretched rectangles "inset" [left, top, right, bottom].
    /// </summary>
    internal static void Apply(UIRect rect, JsonNode node, string file, string place, FieldBinder binder)
    {
        if (node is not JsonObject obj) throw new SceneFileException(file, place, "a rect is an object");
        Vector2? pivot = null, pos = null, size = null;
        System.Numerics.Vector4? inset = null;
        foreach (var (key, value) in obj)
        {
            var at = $"{place}.{key}";
            switch (key)
            {
                case "anchor":
                    if (value is JsonValue v && v.TryGetValue<string>(out var preset))
                    {
                        if (!Presets.TryGetValue(preset, out var p))
                            throw new SceneFileException(file, at, $"\"{preset}\" is not one of {string.Join(", ", Presets.Keys)}");
                        rect.anchorMin = p.min; rect.anchorMax = p.max;
                    }
                    else
                    {
                        var a = (System.Numerics.Vector4)binder.Convert(value, typeof(System.Numerics.Vector4), at)!;
                        rect.anchorMin = new(a.X, a.Y); rect.anchorMax = new(a.Z, a.W);
                    }
                    break;
                case "pivot": pivot = (Vector2)binder.Convert(value, typeof(Vector2), at)!; break;
                case "pos": pos = (Vector2)binder.Convert(value, typeof(Vector2), at)!; break;
                case "size": size = (Vector2)binder.Convert(value, typeof(Vector2), at)!; break;
                case "inset": inset = (System.Numerics.Vector4)binder.Convert(value, typeof(System.Numerics.Vector4), at)!; break;
                default:
                    throw new SceneFileException(file, at, $"unknown rect member \"{key}\"");
            }
        }
        // Without a pivot the rectangle hangs from its anchor: a top-left anchor grows right and down.
        var mid = (rect.anchorMin + rect.anchorMax) / 2;
        rect.pivot = pivot ?? new Vector2(rect.anchorMin.X == rect.anchorMax.X ? mid.X : 0.5f, rect.anchorMin.Y == rect.anchorMax.Y ? mid.Y : 0.5f);
        if (size != null) rect.sizeDelta = size.Value;
        else if (rect.anchorMin != rect.anchorMax) rect.sizeDelta = Vector2.Zero;
        if (inset != null) rect.InsetBy(inset.Value.X, inset.Value.Y, inset.Value.Z, inset.Value.W);
        if (pos != null) rect.anchoredPosition += pos.Value;
    }

    /// <summary>Keeps the given margins from the anchor span's edges.</summary>
    public void InsetBy(double left, double top, double right, double bottom)
    {
        sizeDelta = new Vector2((float)(-(left + right)), (float)(-(top + bottom)));
        anchoredPosition = new Vector2(
            (float)(left * (1 - pivot.X) - right * pivot.X),
            (float)(top * (1 - pivot.Y) - bottom * pivot.Y));
    }

    /// <summary>The rectangle's own size for a parent of the given size, before scale.</summary>
    public Vector2 SizeIn(Vector2 parentSize) => (anchorMax - anchorMin) * parentSize + sizeDelta;
}

/// <summary>A rectangle in window pixels.</summary>
public struct ScreenRect
{
    public float x, y, width, height;
    public ScreenRect(float x, float y, float w, float h) { this.x = x; this.y = y; width = w; height = h; }
    public Vector2 center => new(x + width / 2, y + height / 2);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    public override string ToString() => $"({x:0.#}, {y:0.#}, {width:0.#}x{height:0.#})";
}
