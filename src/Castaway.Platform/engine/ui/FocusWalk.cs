using System.Numerics;

namespace Castaway.Platform.UI;

/// <summary>
/// Walks the buttons and sliders on screen with the arrow keys and the d-pad. One of them has the
/// focus; a press moves it to the nearest one that way, Enter (the pad's south button) clicks a button
/// as the mouse would, and Left and Right move a focused slider a tenth of its range. The first press
/// only shows where the focus is; a mouse move or click hides it again.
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
    // A button or a slider.
    private Behaviour? _focus;
    // Until the player moves it, the focus follows the screen's main button (which may still be popping in).
    private bool _chosen;

    private readonly record struct Candidate(Behaviour Target, UIRect Rect, UINavigation Navigation, bool First);

    /// <summary>How many presses take a slider from one end to the other.</summary>
    public const int SliderSteps = 10;

    public FocusWalk(UIModel ui) { _ui = ui; }

    /// <summary>Whether the focus is on show: the keyboard or pad walked since the mouse last moved.</summary>
    public bool Shown { get; private set; }

    public void Hide() => Shown = false;

    /// <summary>The focused button or slider while the focus is shown, checked against the layout as it is now.</summary>
    public Behaviour? Current()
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

        if (dir is Key.Left or Key.Right && Shown && _focus is Slider slider)
        {
            input.Use(dir);
            Step(slider, dir == Key.Right ? 1 : -1);
            _chosen = true;
        }
        else if (dir != Key.None && !(dir is Key.Left or Key.Right && NavigationOf(_focus) == UINavigation.Vertical))
        {
            input.Use(dir);
            if (!Shown) Shown = true;
            else if (Nearest(dir) is { } next) { _focus = next; _chosen = true; }
        }
        if (enter && Shown)
        {
            input.Use(Key.Enter);
            if (_focus is Button button) button.Click();
        }
    }

    /// <summary>One step along the slider, landing on the steps even from a value dragged in between.</summary>
    private static void Step(Slider slider, int way)
    {
        float range = slider.maxValue - slider.minValue;
        if (range <= 0) return;
        float step = range / SliderSteps;
        float at = (slider.value - slider.minValue) / step;
        float next = way > 0 ? MathF.Floor(at + 1e-3f) + 1 : MathF.Ceiling(at - 1e-3f) - 1;
        slider.value = slider.minValue + Math.Clamp(next, 0, SliderSteps) * step;
    }

    private void Collect()
    {
        _candidates.Clear();
        var list = _ui.Layout();
        var under = _ui.TopModal()?.transform;
        for (int i = 0; i < list.Count; i++)
        {
            var rect = list[i];
            Behaviour? target = rect.GetComponent<Button>() is { IsClickable: true } button ? button
                : rect.GetComponent<Slider>() is { IsClickable: true } slider ? slider
                : null;
            if (target == null || rect.screenRect.width <= 0 || rect.screenRect.height <= 0) continue;
            var nav = rect.gameObject.GetComponentInParent<UILayer>()?.navigation ?? UINavigation.Automatic;
            if (nav == UINavigation.None) continue;
            // Only what a click on its middle would press: no panel or dim lies over it, and no modal layer is up over it.
            var hit = UIModel.TopmostAt(list, rect.screenRect.center, under)?.gameObject;
            if ((target is Button ? hit?.GetComponentInParent<Button>() : (Behaviour?)hit?.GetComponentInParent<Slider>()) != target) continue;
            _candidates.Add(new Candidate(target, rect, nav, target is Button { firstFocus: true }));
        }
    }

    private void Settle()
    {
        bool valid = false;
        foreach (var c in _candidates) if (c.Target == _focus) valid = true;
        if (valid && _chosen) return;
        _focus = MainButton();
        _chosen = false;
    }

    /// <summary>
    /// Where the focus starts: a button the screen names as its first (<see cref="Button.firstFocus"/>: the
    /// safe answer of a question), else the biggest button (a screen's "go on" button is its biggest),
    /// the first of equals. A slider is never where the walk starts.
    /// </summary>
    private Behaviour? MainButton()
    {
        Behaviour? best = null;
        float bestArea = 0;
        bool bestFirst = false;
        foreach (var c in _candidates)
        {
            if (c.Target is not Button || bestFirst && !c.First) continue;
            float area = c.Rect.screenRect.width * c.Rect.screenRect.height;
            if (best == null || c.First && !bestFirst || area > bestArea * 1.01f) { best = c.Target; bestArea = area; bestFirst = c.First; }
        }
        return best;
    }

    private UINavigation NavigationOf(Behaviour b)
    {
        foreach (var c in _candidates) if (c.Target == b) return c.Navigation;
        return UINavigation.Automatic;
    }

    /// <summary>
    /// The next button the given way: among those in line with the focused one (overlapping it across
    /// the way), the nearest; failing those, the nearest of those off to the side by less than they
    /// are ahead, the sideways gap counting double. The end of a row goes nowhere.
    /// </summary>
    private Behaviour? Nearest(Key dir)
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
        Behaviour? best = null;
        float bestScore = float.MaxValue;
        bool bestInLine = false;
        foreach (var c in _candidates)
        {
            if (c.Target == _focus) continue;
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
            if (inLine && !bestInLine || score < bestScore) { best = c.Target; bestScore = score; bestInLine = inLine; }
        }
        return best;
    }
}
