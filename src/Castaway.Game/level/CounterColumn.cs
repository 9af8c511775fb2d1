using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>
/// Stacks the shown rows (or, across, the shown slots) from the start, so each level's counters sit
/// together without gaps; with <see cref="fit"/> the panel itself takes the length of what it holds.
/// </summary>
public sealed class CounterColumn : Behaviour
{
    public float spacing = 8f;
    public bool horizontal;
    public bool fit;
    /// <summary>Room kept before the first and after the last, when fitting.</summary>
    public float padding;

    protected override void Update()
    {
        float at = padding;
        int shown = 0;
        for (int i = 0; i < transform.childCount; i++)
        {
            var row = transform.GetChild(i);
            if (!row.gameObject.activeSelf || row.gameObject.GetComponent<UIRect>() is not { } rect) continue;
            rect.anchoredPosition = horizontal ? new Vector2(at, 0) : new Vector2(0, at);
            at += (horizontal ? rect.sizeDelta.X * row.localScale.X : rect.sizeDelta.Y * row.localScale.Y) + spacing;
            shown++;
        }
        if (!fit || GetComponent<UIRect>() is not { } own) return;
        float length = shown == 0 ? 0 : at - spacing + padding;
        own.sizeDelta = horizontal ? new Vector2(length, own.sizeDelta.Y) : new Vector2(own.sizeDelta.X, length);
        // An empty strip draws nothing rather than a sliver of panel.
        if (GetComponent<Image>() is { } back) back.enabled = shown > 0;
    }
}
