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

/// <summary>A line or paragraph of text.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 28;
    public TextAlign alignment = TextAlign.Center;
    public bool bold;
    /// <summary>Wraps at the rectangle's width when true.</summary>
    public bool wrap;
    public Color outline = Color.clear;

    public Text() { raycastTarget = false; }
}
