/*
 * Runs the "Ui" fixture through layout, clicks, a slider, text entry and changes to the tree.
 * Layout() computes the screen rectangles and returns the laid-out ones in draw order; HitTest
 * finds what a point lands on, and the mouse tests go through press and release in separate
 * frames. Button calls end up as names in the game's Journal, which the tests read beside
 * clickCount. Each test starts its own game, so it may change the fixture freely.
 */
using System.Numerics;
using Castaway.Platform;
using Castaway.Platform.UI;
using Xunit;

namespace Castaway.Platform.Tests.UI;

public sealed class UITests
{
    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720. At 1920 x 1080 it is 1.5, so
    /// TopRight's 100 x 50 becomes 150 x 75. At 640 x 720 it is 0.5, and BottomLeft still hangs on
    /// the bottom edge: 45 units up from it become 22.5 pixels, 720 - 22.5 = 697.5.
    /// </summary>
    public static TheoryData<float, float, string, float, float, float, float> Layouts => new()
    {
        // window, rectangle, expected x, y, width, height in window pixels
        { 1280, 720, "Full", 10, 20, 1240, 660 },
        { 1280, 720, "TopRight", 1170, 10, 100, 50 },
        { 1280, 720, "BottomLeft", 5, 675, 200, 40 },
        { 1280, 720, "Middle", 490, 310, 300, 100 },
        { 1920, 1080, "Full", 15, 30, 1860, 990 },
        { 1920, 1080, "TopRight", 1755, 15, 150, 75 },
        // Wider than the reference: the height fits, stretched and corner rectangles follow the edges.
        { 1600, 720, "Full", 10, 20, 1560, 660 },
        { 1600, 720, "TopRight", 1490, 10, 100, 50 },
        { 1600, 720, "Middle", 650, 310, 300, 100 },
        // Narrower: the width fits at half size.
        { 640, 720, "Full", 5, 10, 620, 690 },
        { 640, 720, "BottomLeft", 2.5f, 697.5f, 100, 20 },
        { 640, 720, "Middle", 245, 335, 150, 50 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void AnchoredRectanglesLayOutForTheWindow(float w, float h, string name, float x, float y, float width, float height)
    {
        using var game = EngineGame.Start("Ui");
        game.Runtime.UI.ScreenSize = new Vector2(w, h);
        game.Runtime.UI.Layout();
        var r = game.Get<UIRect>(name).screenRect;
        Assert.Equal((x, y, width, height), (r.x, r.y, r.width, r.height));
    }

    [Fact]
    public void AClickPressesTheTopmostButtonAndNothingElse()
    {
        using var game = EngineGame.Start("Ui");
        game.ClickAt(game.CentreOf("Play"));
        // The overlay layer sorts above the canvas although it comes first in the file.
        game.ClickAt(game.CentreOf("Under"));
        // Entries with a dot in them are not button calls and are filtered out. "Over" in place of
        // "Under" shows that the second click went to the upper layer.
        Assert.Equal(new[] { "Play", "Over" }, game.Journal.Entries.Where(e => !e.Contains('.')));
        Assert.Equal(1, game.Get<Button>("Play").clickCount);
        Assert.Equal(0, game.Get<Button>("Under").clickCount);
        // A press on the text of a button goes to the button: the text takes no clicks.
        Assert.Same(game.Get<UIRect>("Play"), game.Runtime.UI.HitTest(game.CentreOf("Caption")));
    }

    public static TheoryData<string> Unclickable => new() { "covered by a panel", "hidden", "not interactable", "disabled", "layer off", "hidden between press and release", "released elsewhere" };

    /// <summary>
    /// The point is taken before the button is changed, so the mouse still goes to where the button
    /// was.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unclickable))]
    public void AButtonThatCannotBeClickedDoesNotReact(string why)
    {
        using var game = EngineGame.Start("Ui");
        string name = why == "covered by a panel" ? "Covered" : "Play";
        var button = game.Get<Button>(name);
        var at = game.CentreOf(name);
        // The covered button needs no change here, as the fixture already has a panel over it. The
        // two cases about press and release are applied further down, between the two frames.
        switch (why)
        {
            case "hidden": button.gameObject.SetActive(false); break;
            case "not interactable": button.interactable = false; break;
            case "disabled": button.enabled = false; break;
            case "layer off": game.Get<UILayer>("Canvas").enabled = false; break;
        }
        var input = game.Runtime.Input;
        input.mousePosition = at;
        input.SetMouseButton(true);
        game.Frame();
        // The press has landed on a working button by now; a click also needs the button to be
        // there, and under the pointer, at the release.
        if (why == "hidden between press and release") button.gameObject.SetActive(false);
        if (why == "released elsewhere") input.mousePosition = new Vector2(5, 5);
        input.SetMouseButton(false);
        game.Frame();

        Assert.Equal(0, button.clickCount);
        Assert.DoesNotContain(game.Journal.Entries, e => !e.Contains('.'));
        if (why == "covered by a panel") Assert.Same(game.Get<UIRect>("Panel"), game.Runtime.UI.HitTest(at));
    }

    /// <summary>
    /// The slider runs from 0 to 10, so a click a quarter of the way along gives 0.25 * 10 = 2.5
    /// and a fill of 0.25. The 0 and 1 rows click exactly on the left and right edges, which still
    /// count as on the slider.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 2.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 10f)]
    public void AClickOnASliderSetsItsValueAndFill(float along, float expected)
    {
        using var game = EngineGame.Start("Ui");
        var slider = game.Get<Slider>("Volume");
        Assert.Equal(0.1f, game.Get<Image>("Canvas/Volume/Fill").fillAmount, 4); // it starts at 1 of 10
        var changes = new List<float>();
        slider.AddListener(changes.Add);
        // screenRect is a result of the layout, so it is brought up to date before the click point
        // is worked out from it.
        game.Runtime.UI.Layout();
        var r = game.Get<UIRect>("Volume").screenRect;
        game.ClickAt(new Vector2(r.x + along * r.width, r.center.Y));
        Assert.Equal(expected, slider.value, 4);
        Assert.Equal(along, game.Get<Image>("Canvas/Volume/Fill").fillAmount, 4);
        // One entry for the whole click: press and release at the same spot must not report the
        // value twice. No row expects the starting value 1, so there is a change to report each
        // time.
        Assert.Equal(new[] { expected }, changes);
    }

    [Fact]
    public void AnInputFieldTakesTypingBackspaceAndEnter()
    {
        using var game = EngineGame.Start("Ui");
        var field = game.Get<InputField>("NameField");
        game.Type("ignored"); // nothing has the keyboard yet
        Assert.Equal("", field.text);

        game.ClickAt(game.CentreOf("NameField"));
        Assert.True(field.isFocused);
        game.Type("Robinson!!"); // over the limit of eight
        Assert.Equal("Robinson", field.text);
        // Two backspaces leave "Robins"; of the next two characters the tab is dropped and the b
        // is kept, giving "Robinsb", which is seven long and within the limit.
        game.PressKey(Key.Backspace);
        game.PressKey(Key.Backspace);
        game.Type("\tb");            // control characters are not text
        Assert.Equal("Robinsb", field.text);
        Assert.Equal("Robinsb", game.Get<Text>("Canvas/NameField/Label").text);
        Assert.DoesNotContain("Submitted", game.Journal.Entries);

        game.PressKey(Key.Enter);
        Assert.False(field.isFocused);
        Assert.Equal(1, game.Journal.Count("Submitted"));
        // Enter gave the keyboard up as well as submitting, so this letter must go nowhere.
        game.Type("x");
        Assert.Equal("Robinsb", field.text);
    }

    [Fact]
    public void ClickingElsewhereTakesTheKeyboardAway()
    {
        using var game = EngineGame.Start("Ui");
        var field = game.Get<InputField>("NameField");
        game.ClickAt(game.CentreOf("NameField"));
        game.ClickAt(new Vector2(1270, 710)); // on nothing
        Assert.False(field.isFocused);
        game.Type("abc");
        Assert.Equal("", field.text);
    }

    /// <summary>
    /// Unchanged, Play and the Caption that fills it are at 100, 100 with size 200 x 80, in a 1280
    /// x 720 window. Scaling by half keeps the corner and halves the size, as the pivot is in that
    /// corner; with the pivot in the middle the rectangle shifts by half its size, to 100 - 100 = 0
    /// and 100 - 40 = 60. A reference of 640 x 360 doubles everything. A newly added rectangle is
    /// 100 x 100 in the centre: 640 - 50 = 590.
    /// </summary>
    public static TheoryData<string, string, float, float, float, float> Changes => new()
    {
        // what changes between two layouts, the rectangle looked at, where it must be then (NaN: not listed)
        { "moved", "Caption", 110, 100, 200, 80 },
        { "scaled", "Caption", 100, 100, 100, 40 },
        { "resized", "Caption", 100, 100, 300, 80 },
        { "pivot", "Play", 0, 60, 200, 80 },
        { "re-anchored", "Middle", -150, -50, 300, 100 },
        { "reparented", "Caption", 490, 310, 300, 100 },
        { "hidden", "Caption", float.NaN, 0, 0, 0 },
        { "folded", "Caption", float.NaN, 0, 0, 0 },
        { "folded and back", "Caption", 100, 100, 200, 80 },
        { "window", "Caption", 150, 150, 300, 120 },
        { "layer", "Caption", 200, 200, 400, 160 },
        { "layer off", "Caption", float.NaN, 0, 0, 0 },
        { "layer off and on", "Caption", 100, 100, 200, 80 },
        { "given a rectangle", "Late", 590, 310, 100, 100 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheKeptLayoutFollowsWhateverChanges(string change, string name, float x, float y, float width, float height)
    {
        using var game = EngineGame.Start("Ui");
        var ui = game.Runtime.UI;
        // Laid out before the change, so that there is a kept result which could go stale; on a
        // first layout these cases would prove nothing about following a change.
        ui.Layout();
        ui.Layout();
        var play = game.Object("Play").transform;
        switch (change)
        {
            case "moved": play.localPosition += new Vector3(10, 0, 0); break;
            case "scaled": play.localScale = new Vector3(0.5f, 0.5f, 1); break;
            case "resized": game.Get<UIRect>("Play").sizeDelta = new Vector2(300, 80); break;
            case "pivot": game.Get<UIRect>("Play").pivot = new Vector2(0.5f, 0.5f); break;
            case "re-anchored": game.Get<UIRect>("Middle").anchorMin = game.Get<UIRect>("Middle").anchorMax = Vector2.Zero; break;
            case "reparented": game.Object("Caption").transform.SetParent(game.Object("Middle").transform); break;
            case "hidden": play.gameObject.SetActive(false); break;
            case "folded": play.localScale = new Vector3(0, 1, 1); break;
            // The Layout in between makes the UI drop the folded button from its list; without it
            // the two changes would cancel out unseen.
            case "folded and back": play.localScale = new Vector3(0, 1, 1); ui.Layout(); play.localScale = Vector3.One; break;
            case "window": ui.ScreenSize = new Vector2(1920, 1080); break;
            case "layer": game.Get<UILayer>("Canvas").referenceWidth = 640; game.Get<UILayer>("Canvas").referenceHeight = 360; break;
            case "layer off": game.Get<UILayer>("Canvas").enabled = false; break;
            case "layer off and on": game.Get<UILayer>("Canvas").enabled = false; ui.Layout(); game.Get<UILayer>("Canvas").enabled = true; break;
            case "given a rectangle":
                var late = game.Runtime.CreateObject("Late", game.Object("Canvas").transform);
                // Lays out while the object has no rectangle yet, so that adding the component
                // alone has to be noticed, not the creation of the object.
                ui.Layout();
                late.AddComponent<UIRect>();
                break;
        }
        var list = ui.Layout();
        var rect = game.Get<UIRect>(name);
        // NaN equals nothing, itself included, hence IsNaN. The return matters: a rectangle that
        // is not listed has no position to compare.
        if (float.IsNaN(x)) { Assert.DoesNotContain(rect, list); return; }
        Assert.Contains(rect, list);
        var r = rect.screenRect;
        Assert.Equal((x, y, width, height), (r.x, r.y, r.width, r.height));
    }

    [Fact]
    public void TheKeptLayoutFollowsTheDrawOrderAndNewObjects()
    {
        using var game = EngineGame.Start("Ui");
        var ui = game.Runtime.UI;
        var play = game.Get<UIRect>("Play");
        var panel = game.Get<UIRect>("Panel");
        // Moved onto the panel, which is drawn after it: the panel takes the click.
        play.anchoredPosition = new Vector2(100, 300);
        var at = game.CentreOf("Play");
        Assert.Same(panel, ui.HitTest(at));

        // Siblings are drawn in order, so the last one lies on top and is the first to take a
        // click. Only the order changes here, not the position, and the kept list must still be
        // sorted anew.
        play.transform.SetAsLastSibling();
        var list = ui.Layout();
        Assert.True(IndexIn(list, play) > IndexIn(list, panel));
        Assert.Same(play, ui.HitTest(at));

        var copy = game.Runtime.Instantiate(play.gameObject).GetComponent<UIRect>()!;
        list = ui.Layout();
        // Play is the last sibling, so the copy lands behind it: Play at i, its caption at i + 1,
        // the copy at i + 2.
        Assert.Equal(IndexIn(list, play) + 2, IndexIn(list, copy)); // after the original and its caption
        Assert.Equal(play.screenRect.ToString(), copy.screenRect.ToString());
    }

    /// <summary>
    /// IReadOnlyList has no IndexOf of its own. Gives the place in draw order, where higher is
    /// nearer the front, or -1 if the rectangle is not listed.
    /// </summary>
    private static int IndexIn(IReadOnlyList<UIRect> list, UIRect r)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == r) return i;
        return -1;
    }
}
