/*
 * Checks what Instantiate makes of an object tree: which references are redirected into the copy,
 * which lists are duplicated, and when the copy's behaviours wake. One test copies an inactive
 * template and activates it later, the other copies an active one under a parent.
 */
using Xunit;

namespace Castaway.Platform.Tests;

public sealed class InstantiateTests
{
    [Fact]
    public void ACopyOfAnInactiveTemplateIsDeepWithItsOwnReferencesAndListsAndWakesWhenActivated()
    {
        using var game = EngineGame.Start("Fields");
        var template = game.Object("Template");
        var world = game.Object("World");
        var original = template.GetComponent<Holder>()!;

        var copy = game.Runtime.Instantiate(template);

        var h = copy.GetComponent<Holder>()!;
        Assert.NotSame(original, h);
        Assert.False(copy.activeSelf);
        Assert.Equal("Template", copy.name);
        var arm = copy.transform.Find("Arm")!.gameObject;
        var hand = copy.transform.Find("Arm/Hand")!;
        // References into the template's tree now point into the copy's; others stay.
        Assert.Same(copy, h.own);
        Assert.Same(arm, h.target);
        Assert.Same(hand, h.anchor);
        Assert.Same(hand.gameObject.GetComponent<Probe>(), h.probe);
        Assert.Same(world, h.outside);
        Assert.NotSame(original.parts, h.parts);
        // The list is rewritten item by item: arm and hand become the copy's own, while world lies
        // outside the template and stays shared.
        Assert.Equal(new[] { arm, hand.gameObject, world }, h.parts);
        Assert.Equal(new[] { template.transform.Find("Arm")!.gameObject, template.transform.Find("Arm/Hand")!.gameObject, world }, original.parts);
        Assert.NotSame(original.numbers, h.numbers);
        // Changing the copy's list must leave the template's at 7, 8.
        h.numbers.Add(9);
        Assert.Equal(new[] { 7, 8 }, original.numbers);
        Assert.NotSame(original.loadouts, h.loadouts);

        // The copy inherits the template's inactive state, so nothing wakes before SetActive.
        Assert.Equal(0, h.awakes);
        Assert.DoesNotContain("Hand.Awake", game.Journal.Entries);
        copy.SetActive(true);
        Assert.Equal(1, h.awakes);
        Assert.Equal(1, game.Journal.Count("Hand.Awake"));
        Assert.Equal(0, original.awakes);
        game.Frame();
        Assert.Equal(1, game.Journal.Count("Hand.Start"));
        Assert.True(copy.activeInHierarchy);
        Assert.Same(game.Runtime.activeScene, hand.gameObject.scene);
    }

    [Fact]
    public void ACopyUnderAParentJoinsItAndAnActiveCopyWakesAtOnce()
    {
        using var game = EngineGame.Start("Life");
        var template = game.Object("Template");
        // The template wakes and starts before the clear, so later entries with the same names can
        // only come from the copy.
        template.SetActive(true);
        game.Frame();
        game.Journal.Clear();
        var parent = game.Object("Child").transform;

        var copy = game.Runtime.Instantiate(template, parent);

        Assert.Same(parent, copy.transform.parent);
        // Read before any frame runs: the whole copy is awake before any part is enabled, all
        // within Instantiate.
        Assert.Equal(new[] { "Template.Awake", "Piece.Awake", "Template.OnEnable", "Piece.OnEnable" }, game.Journal.Entries);
        game.Frame();
        Assert.Equal(2, game.Journal.Count("Template.Start") + game.Journal.Count("Piece.Start"));
        // Destroying the parent takes the copy with it.
        game.Runtime.Destroy(parent.gameObject);
        Assert.True(copy.IsDestroyed);
        Assert.False(template.IsDestroyed);
    }
}
