namespace Castaway.Platform.Animation;

/// <summary>
/// A way from one state ("" or "any" for every state) to another, taken when its trigger is set,
/// or its bool has the given value, or its float passes the threshold. Conditions left empty are not checked.
/// </summary>
public sealed class AnimatorTransition
{
    public string from = "";
    public string to = "";
    public string trigger = "";
    public string boolName = "";
    public bool boolValue = true;
    public string floatName = "";
    /// <summary>With <see cref="floatName"/>: taken when the value is above this (or below, with <see cref="below"/>).</summary>
    public float threshold;
    public bool below;
}
