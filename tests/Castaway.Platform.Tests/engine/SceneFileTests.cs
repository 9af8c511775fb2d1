/*
 * Checks that a scene file turns into the right live objects, and that a bad one stops the load
 * with an error saying where. The first two tests start the scene "Fields" and look its objects up
 * by path, so their expected values must change together with that scene. The encoding test writes
 * its own scenes into a temporary content folder, and the last test runs once for each row of
 * BrokenFiles. Every test makes and disposes of its own game.
 */
using System.Numerics;
using Castaway.Platform;
using Xunit;

namespace Castaway.Platform.Tests;

public sealed class SceneFileTests
{
    [Fact]
    public void TemplatesReplaceMembersMergeComponentsByTypeAndChildrenByName()
    {
        using var game = EngineGame.Start("Fields");

        var crate1 = game.Object("World/Crate1");
        Assert.Equal("Crate", crate1.tag);
        Assert.Equal((1, "crate"), (crate1.GetComponent<Holder>()!.count, crate1.GetComponent<Holder>()!.label));
        Assert.NotNull(crate1.GetComponent<Probe>());
        Assert.Equal(new Vector3(0, 1, 0), crate1.transform.Find("Lid")!.localPosition);

        var crate2 = game.Object("World/Crate2");
        Assert.Equal(new Vector3(5, 0, 0), crate2.transform.localPosition);
        Assert.Equal(2, crate2.components.Count); // the Holder was merged, not added again
        // Merging goes field by field: count is 9 against Crate1's 1, yet the label is still the
        // "crate" that Crate1 has.
        Assert.Equal((9, "crate"), (crate2.GetComponent<Holder>()!.count, crate2.GetComponent<Holder>()!.label));
        var lid = crate2.transform.Find("Lid")!;
        Assert.Equal(new Vector3(0, 1, 0), lid.localPosition);
        Assert.Equal(new Vector3(2), lid.localScale);
        // Sequences are compared in order, so Lid must stay the first child with Label after it,
        // and a second Lid would fail here.
        Assert.Equal(new[] { "Lid", "Label" }, crate2.transform.children.Select(c => c.gameObject.name));
        Assert.NotNull(crate2.transform.Find("Label")!.gameObject.GetComponent<Probe>());

        // A template built on another, from an imported file; a template from the scene's own file.
        var gold = game.Object("World/Gold");
        Assert.Equal("Gold", gold.tag);
        Assert.Equal((1, "gold"), (gold.GetComponent<Holder>()!.count, gold.GetComponent<Holder>()!.label));
        Assert.Equal("Flag", game.Object("World/Flag").tag);
        Assert.NotNull(game.Object("World/Flag").GetComponent<Probe>());
        // Copies of a template share nothing.
        Assert.NotSame(crate1.GetComponent<Holder>()!.numbers, crate2.GetComponent<Holder>()!.numbers);
    }

    [Fact]
    public void FieldsTakeEveryKindOfValueAndReference()
    {
        using var game = EngineGame.Start("Fields");
        var h = game.Get<Holder>("Everything");

        Assert.Equal(2.5f, h.speed);
        Assert.Equal(3, h.count);
        Assert.Equal("hello", h.label);
        Assert.True(h.flag);
        Assert.Equal(Mood.Cheerful, h.mood);
        // 128 / 255f is about 0.502, one colour byte as a fraction; without the f the division
        // would be of integers and give 0.
        Assert.Equal(new Color(1, 128 / 255f, 0, 128 / 255f), h.tint);
        Assert.Equal(new Color(0.25f, 0.5f, 1, 1), h.plain);
        Assert.Equal(new Vector3(1, 2, 3), h.offset);
        Assert.Equal(new Vector2(4, 5), h.size);
        Assert.Equal(new[] { 1, 2, 3 }, h.numbers);
        Assert.Equal(new[] { "a", "b" }, h.words);

        Assert.Same(game.Object("World/Anchor"), h.target);                       // "#id"
        Assert.Same(game.Object("World/Anchor/Deep").transform, h.anchor);       // path from the root
        Assert.Same(game.Get<Probe>("World/Anchor/Deep"), h.probe);              // bare name, as a component
        Assert.Same(game.Object("Everything/Inner"), h.own);                    // "./" from the object
        Assert.Equal(new[] { game.Object("World/Crate1"), game.Object("World") }, h.parts);

        Assert.Equal(("axe", 2, new Vector3(0, 1, 0)), (h.loadout.item, h.loadout.amount, h.loadout.at));
        Assert.Equal(new[] { ("rope", 1), ("nail", 30) }, h.loadouts.Select(l => (l.item, l.amount)));

        Assert.NotNull(h.settings);
        Assert.Equal("island", h.settings!.name);
        Assert.Equal(9.5f, h.settings.gravity);
        Assert.Equal(new[] { "north", "south" }, h.settings.names);
        Assert.Same(h.settings, game.Get<Holder>("World/Gold").settings); // one record for the whole run
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASceneSavedAsUtf16IsReadAsTheTextItHolds(bool bigEndian)
    {
        var dir = TempData.NewDir("castaway-scenes-");
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        var encoding = new System.Text.UnicodeEncoding(bigEndian, byteOrderMark: true);
        var text = "{ \"objects\": [ { \"name\": \"Caf\u00e9 \U0001F334\", \"components\": [ { \"type\": \"Probe\" } ] } ] }";
        // GetBytes leaves out the byte order mark whatever the constructor was told, so the
        // preamble is put in front by hand: FF FE for little-endian, FE FF for big-endian.
        var bytes = encoding.GetPreamble().Concat(encoding.GetBytes(text)).ToList();
        File.WriteAllBytes(Path.Combine(dir, "scenes", "Wide.json"), bytes.ToArray());
        // A lone half of a pair in a name is read as U+FFFD; the rest of the scene reads.
        var lone = encoding.GetBytes("\"Caf");
        // Counts back from the end, so the mark's two bytes need no separate sum: the whole length
        // less the tail that begins at the quote is the quote's offset, and the 8 bytes of "Caf
        // (four units of two) lead to just after the f.
        int at = bytes.Count - encoding.GetBytes(text[text.IndexOf("\"Caf", StringComparison.Ordinal)..]).Length + lone.Length;
        // Puts in D800, the first half of a pair, before the é, which cannot complete it. It has
        // to go in as bytes: GetBytes would itself turn a lone half into U+FFFD, and the reader
        // would never meet one.
        bytes.InsertRange(at, bigEndian ? new byte[] { 0xD8, 0x00 } : new byte[] { 0x00, 0xD8 });
        File.WriteAllBytes(Path.Combine(dir, "scenes", "Lone.json"), bytes.ToArray());

        using (var game = EngineGame.Start("Wide", contentDir: dir))
            Assert.NotNull(game.Get<Probe>("Caf\u00e9 \U0001F334"));
        using (var game = EngineGame.Start("Lone", contentDir: dir))
            Assert.NotNull(game.Get<Probe>("Caf\uFFFD\u00e9 \U0001F334"));
    }

    /// <summary>
    /// Each row gives a scene name, the start of the expected place and a piece of the expected
    /// fault. Indexes count from 0: objects[1].components[0].target is a field of the second
    /// object's first component.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "BrokenJson", "line 4, column", "not valid JSON" },
        { "BrokenTwice", "file", "not valid JSON: Duplicate property 'name'" },
        { "BrokenComponent", "objects[0].components[1].type", "unknown component \"Flyer\"" },
        { "BrokenField", "objects[0].components[1].sped", "Holder has no field \"sped\"" },
        { "BrokenValue", "objects[0].components[1].speed", "a number is required" },
        { "BrokenListItem", "objects[0].components[0].numbers[1]", "a whole number is required" },
        { "BrokenEnum", "objects[0].components[0].mood", "\"sad\" is not one of Calm, Cheerful, Grumpy" },
        { "BrokenColour", "objects[0].components[0].tint", "\"#12345\" is not a colour" },
        { "BrokenReference", "objects[1].components[0].target", "no object \"Nowhere\" in the scene" },
        { "BrokenPath", "objects[1].components[0].target", "no object \"A/Nobody\" in the scene" },
        { "BrokenTemplate", "objects[0].children[0].template", "no template named \"Barrel\"" },
        { "BrokenTag", "objects[0].tag", "a text is required" },
        // Calls are bound when the scene is built, so a bad one stops the load rather than a press.
        { "BrokenCall", "objects[1].components[0].onClick[0]", "UiProbe has no public method \"Plya\" taking no arguments (did you mean \"Play\"?)" },
        { "BrokenCallType", "objects[0].components[0].onClick[0]", "no component is named \"UiProbes\"" },
        { "BrokenCallArgument", "objects[1].components[0].onClick[0]", "\"lots\" cannot be passed to UiProbe.Score, which takes a whole number" },
        { "BrokenEventArgument", "objects[0].components[0].states[0].events[0].argument", "UiProbe.Score takes a whole number; \"lots\" does not fit" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileNamesTheFileThePlaceAndTheFault(string scene, string place, string fault)
    {
        // Create does not start the broken scene, so the load and its exception both happen inside
        // Assert.Throws.
        using var game = EngineGame.Create();
        var e = Assert.Throws<SceneFileException>(() => game.Runtime.Start(scene));
        Assert.Equal(Path.Combine("content", "scenes", scene + ".json"), e.File);
        Assert.StartsWith(place, e.Place);
        Assert.Contains(fault, e.Fault);
        // Uses the exception's own Place, which may be longer than the row's prefix: the message
        // must open with the file and then the full place.
        Assert.StartsWith($"{e.File}: {e.Place}: ", e.Message);
    }
}
