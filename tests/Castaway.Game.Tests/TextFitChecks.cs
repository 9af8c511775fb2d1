using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.UI;

namespace Castaway.Game.Tests;

/// <summary>
/// Whether texts fit their rectangles, by the layout's own fitting (the measure the window draws with).
/// A text that is not on screen now is laid out where it would be when shown: in its rectangle as its
/// parents' rectangles make it at the window's size, with the pop-in scales at rest.
/// </summary>
internal static class TextFitChecks
{
    /// <summary>The text as laid out on screen now.</summary>
    public static TextFit Fitted(Runtime runtime, Text text)
    {
        runtime.UI.Layout();
        return text.Fitted();
    }

    /// <summary>Every text under these objects, shown or not.</summary>
    public static IEnumerable<Text> TextsUnder(IEnumerable<GameObject> roots) =>
        roots.SelectMany(r => r.GetComponentsInChildren<Text>(includeInactive: true));

    /// <summary>The text laid out in its rectangle as it is when shown, at the window size of the UI.</summary>
    public static TextFit AtRest(Runtime runtime, Text text)
    {
        var chain = new List<Transform>();
        UILayer? layer = null;
        for (var t = text.transform; t != null; t = t.parent)
        {
            layer = t.gameObject.GetComponent<UILayer>();
            if (layer != null) break;
            chain.Add(t);
        }
        if (layer == null) return TextFit.Empty;
        float scale = layer.FitScale(runtime.UI.ScreenSize);
        var size = runtime.UI.ScreenSize / scale;
        float unit = scale;
        var box = size;
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var rect = chain[i].gameObject.GetComponent<UIRect>();
            if (rect == null) continue;
            // Folded to nothing until it pops in: shown, it is at full size.
            var s = chain[i].localScale;
            float own = s.X == 0 || s.Y == 0 ? 1 : MathF.Min(s.X, s.Y);
            box = rect.SizeIn(size) * own * unit;
            size = rect.SizeIn(size);
            unit *= own;
        }
        return text.Fit(box.X, box.Y, unit, UIModel.MinTextPixels * unit / scale);
    }

    /// <summary>One line for each of these texts that does not fit when shown, or is drawn under the smallest size.</summary>
    public static List<string> Misfits(Runtime runtime, IEnumerable<Text> texts)
    {
        var misfits = new List<string>();
        foreach (var t in texts)
        {
            if (string.IsNullOrEmpty(t.text)) continue;
            var fit = AtRest(runtime, t);
            if (fit.Lines.Length == 0) continue;
            var size = runtime.UI.ScreenSize;
            if (!fit.Fits || fit.Pixels < UIModel.MinTextPixels - 0.01f)
                misfits.Add($"{t.gameObject.path} \"{t.text.Replace("\n", "\\n")}\" at {fit.Pixels:0.#} px: {fit.Width:0.#}x{fit.Height:0.#} in its box at {size.X}x{size.Y}");
        }
        return misfits;
    }
}
