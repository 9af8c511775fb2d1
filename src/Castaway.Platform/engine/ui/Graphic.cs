namespace Castaway.Platform.UI;

/// <summary>Something the UI draws inside its rectangle.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    /// <summary>Whether a click on it stops there (a panel blocks what is behind it).</summary>
    public bool raycastTarget = true;

    public UIRect? rect => GetComponent<UIRect>();
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A picture (or a plain colour), with an optional fill amount.</summary>
public sealed class Image : Graphic
{
    /// <summary>The procedural picture; none draws a plain rectangle in the colour.</summary>
    public Sprite? sprite;
    /// <summary>Shown instead of <see cref="sprite"/> while set (button states use it).</summary>
    public Sprite? overrideSprite;
    public float fillAmount = 1f;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>For horizontal fills 0 grows from the left, 1 from the right; vertical: 0 from the bottom.</summary>
    public int fillOrigin;
    /// <summary>Only the filled part is drawn when true; otherwise fillAmount is ignored.</summary>
    public bool filled;
    /// <summary>Corner radius in reference pixels for plain rectangles.</summary>
    public float cornerRadius;
    /// <summary>How far a dissolve has eaten the picture, 0 whole to 1 gone (the UI dissolve effect).</summary>
    public float dissolve;

    public Sprite? activeSprite => overrideSprite ?? sprite;
}

public enum TextAlign { Left, Center, Right }

/// <summary>
/// A line or paragraph of text. It is drawn at <see cref="fontSize"/> when that fits its rectangle;
/// when it does not (a long objective, a small window), it is drawn smaller until it does, but never
/// under <see cref="UIModel.MinTextPixels"/> window pixels. The player's text size
/// (<see cref="UIModel.TextScale"/>) makes it larger by the same rule: as large as asked where it
/// fits, smaller until it does where it does not.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 28;
    public TextAlign alignment = TextAlign.Center;
    public bool bold;
    /// <summary>Wraps at the rectangle's width when true.</summary>
    public bool wrap;
    public Color outline = Color.clear;

    private TextFit? _fit;
    private (string text, float size, bool bold, bool wrap, float width, float height, float unit, float floor, float scale) _fitKey;

    public Text() { raycastTarget = false; }

    /// <summary>The text as it is drawn in its rectangle where the last layout put it.</summary>
    public TextFit Fitted()
    {
        var r = rect;
        if (r == null) return TextFit.Empty;
        float rest = r.layerScale > 0 ? r.unit / r.layerScale : 1f;
        return Fit(r.screenRect.width, r.screenRect.height, r.unit, UIModel.MinTextPixels * rest);
    }

    /// <summary>
    /// Lays the text out in a box of window pixels, <paramref name="unit"/> window pixels to a reference
    /// pixel: wrapped if it wraps, then made smaller step by step until it fits, down to
    /// <paramref name="floor"/> pixels (a text meant smaller than that is drawn at it).
    /// </summary>
    public TextFit Fit(float width, float height, float unit, float floor)
    {
        var value = text ?? "";
        float scale = runtime.UI.TextScale;
        var key = (value, fontSize, bold, wrap, width, height, unit, floor, scale);
        if (_fit != null && key == _fitKey) return _fit;
        _fitKey = key;
        return _fit = Lay(runtime.UI.Measure, value, width, height, unit * scale, floor);
    }

    private TextFit Lay(TextMeasure measure, string value, float width, float height, float unit, float floor)
    {
        if (value.Length == 0) return TextFit.Empty;
        float px = MathF.Max(fontSize * unit, floor);
        while (true)
        {
            var lines = measure.Lines(value, px, bold, wrap ? width : 0).ToArray();
            var widths = lines.Select(l => measure.Width(l, px, bold)).ToArray();
            var fit = new TextFit(px, lines, widths, true);
            // Half a pixel of slack: the drawn edges are rounded to whole pixels anyway.
            bool fits = fit.Width <= width + 0.5f && fit.Height <= height + 0.5f;
            if (fits) return fit;
            if (px <= floor) return new TextFit(px, lines, widths, false);
            px = MathF.Max(floor, px * 0.95f);
        }
    }
}
