using System.Globalization;
using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Game;

/// <summary>What the two result screens share: reading their numbers and growing their buttons in.</summary>
internal static class ResultCount
{
    /// <summary>The whole number a result text holds when its screen starts.</summary>
    public static int Read(Text? text) =>
        text != null && int.TryParse(text.text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>Grows each button to full size in turn, 0.2 s each, then calls done.</summary>
    public static void GrowInTurn(Runtime runtime, IReadOnlyList<GameObject?> buttons, Action? done, int from = 0)
    {
        while (from < buttons.Count && buttons[from] == null) from++;
        if (from >= buttons.Count) { done?.Invoke(); return; }
        runtime.Tweens.Scale(buttons[from]!.transform, 1f, 0.2f).OnComplete(() => GrowInTurn(runtime, buttons, done, from + 1));
    }
}
