using System.Numerics;

namespace Castaway.Platform.UI;

/// <summary>
/// Walks the buttons on screen with the arrow keys and the d-pad. One button has the focus; a press
/// moves it to the nearest button that way, Enter (the pad's south button) clicks it as the mouse
/// would. The first press only shows where the focus is; a mouse move or click hides it again.
/// </summary>
/// <remarks>
/// Which buttons take part: those a click on their middle would press now, so the dim behind an open
/// panel, which stops clicks to what is under it, keeps the focus inside the panel (and a modal layer
/// keeps it inside itself); and only on layers that do not opt out (a level's HUD does).
/// </remarks>
internal sealed class FocusWalk
{
    private static readonly Key[] Directions = { Key.Up, Key.Down, Key.Left, Key.Right };

    private readonly UIModel _ui;
    private readonly List<Candidate> _candidates = new();
    private Button? _focus;
    // Until the player moves it, the focus follows the screen's main button (which may still be popping in).
    private bool _chosen;

    private readonly record struct Candidate(Button Button, UIRect Rect, UINavigation Navigation);

    public FocusWalk(UIModel ui) { _ui = ui; }

    /// <summary>Whether the focus is on show: the keyboard or pad walked since the mouse last moved.</summary>
    public bool Shown { get; private set; }

    public void Hide() => Shown = false;

    /// <summary>The focused button while the focus is shown, checked against the layout as it is now.</summary>
    public Button? Current()
    {
        if (!Shown) return null;
        Collect();
        Settle();
        return _focus;
    }

    public void Process(Input input)
    {
        Key dir = Key.None;
        foreach (var k in Directions) if (input.GetKeyDown(k)) { dir = k; break; }
        bool enter = input.GetKeyDown(Key.Enter);
        if (dir == Key.None && !(enter && Shown)) return;

        Collect();
        Settle();
        if (_focus == null) return;

        if (dir != Key.None && !(dir is Key.Left or Key.Right && NavigationOf(_focus) == UINavigation.Vertical))
        {
            input.Use(dir);
            if (!Shown) Shown = true;
            else if (Nearest(dir) is { } next) { _focus = next; _chosen = true; }
        }
        if (enter && Shown)
        {
            input.Use(Key.Enter);
            _focus.Click();
        }
    }

    private void Collect()
    {
        _candidates.Clear();
        var list = _ui.Layout();
        var under = _ui.TopModal()?.transform;
        for (int i = 0; i < list.Count; i++)
        {
            var rect = list[i];
            var button = rect.GetComponent<Button>();
            if (button == null || !button.IsClickable || rect.screenRect.width <= 0 || rect.screenRect.height <= 0) continue;
            var nav = rect.gameObject.GetComponentInParent<UILayer>()?.navigation ?? UINavigation.Automatic;
            if (nav == UINavigation.None) continue;
            // Only what a click on its middle would press: no panel or dim lies over it, and no modal layer is up over it.
            if (UIModel.TopmostAt(list, rect.screenRect.center, under)?.gameObject.GetComponentInParent<Button>() != button) continue;
            _candidates.Add(new Candidate(button, rect, nav));
        }
    }

    private void Settle()
    {
        bool valid = false;
        foreach (var c in _candidates) if (c.Button == _focus) valid = true;
        if (valid && _chosen) return;
        _focus = MainButton();
        _chosen = false;
    }

    /// <summary>Where the focus starts: the biggest button (a screen's "go on" button is its biggest), the first of equals.</summary>
    private Button? MainButton()
    {
        Button? best = null;
        float bestArea = 0;
        foreach (var c in _candidates)
        {
            float area = c.Rect.screenRect.width * c.Rect.screenRect.height;
            if (best == null || area > bestArea * 1.01f) { best = c.Button; bestArea = area; }
        }
        return best;
    }

    private UINavigation NavigationOf(Button b)
    {
        foreach (var c in _candidates) if (c.Button == b) return c.Navigation;
        return UINavigation.Automatic;
    }

    /// <summary>
    /// The next button the given way: among those in line with the focused one (overlapping it across
    /// the way), the nearest; failing those, the nearest of those off to the side by less than they
    /// are ahead, the sideways gap counting double. The end of a row goes nowhere.
    /// </summary>
    private Button? Nearest(Key dir)
    {
        var from = _focus!.GetComponent<UIRect>()!.screenRect;
        var way = dir switch
        {
            Key.Up => new Vector2(0, -1),
            Key.Down => new Vector2(0, 1),
            Key.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        bool vertical = way.X == 0;
        Button? best = null;
        float bestScore = float.MaxValue;
        bool bestInLine = false;
        foreach (var c in _candidates)
        {
            if (c.Button == _focus) continue;
            var to = c.Rect.screenRect;
            var delta = to.center - from.center;
            float along = Vector2.Dot(delta, way);
            if (along < 1f) continue;
            float gap = vertical
                ? MathF.Max(0, MathF.Max(to.x - (from.x + from.width), from.x - (to.x + to.width)))
                : MathF.Max(0, MathF.Max(to.y - (from.y + from.height), from.y - (to.y + to.height)));
            if (gap > along) continue;
            bool inLine = gap == 0;
            if (bestInLine && !inLine) continue;
            // In line, the centres' sideways offset only breaks ties.
            float score = inLine ? along + 0.01f * MathF.Abs(vertical ? delta.X : delta.Y) : along + 2 * gap;
            if (inLine && !bestInLine || score < bestScore) { best = c.Button; bestScore = score; bestInLine = inLine; }
        }
        return best;
    }
}
