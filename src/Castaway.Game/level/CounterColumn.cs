using System.Numerics;
using Castaway.Platform;

namespace Castaway.Game;

/// <summary>Stacks the shown counter rows from the top, so each level's rows sit together without gaps.</summary>
public sealed class CounterColumn : Behaviour
{
    public float spacing = 8f;

    protected override void Update()
    {
        float y = 0;
        for (int i = 0; i < transform.childCount; i++)
        {
            var row = transform.GetChild(i);
            if (!row.gameObject.activeSelf || row.gameObject.GetComponent<UIRect>() is not { } rect) continue;
            rect.anchoredPosition = new Vector2(0, y);
            y += rect.sizeDelta.Y * row.localScale.Y + spacing;
        }
    }
}
