/*
 * Checks when a parsed pack index counts as usable, and what the loader does with a bad index that
 * reaches it anyway. The theory turns the JSON texts of Cases into an index with the launcher's
 * own JSON options and passes it to A_BIndexCheck.FindFault, which answers null for a sound index
 * or a message about the fault. The loading tests leave that check out: they fill the fixture's
 * Index by hand, install it with UseIndex and load through the hub, so they show what the loader
 * itself refuses or tolerates.
 */
using System.Text.Json;
using Engine;
using Engine.Testing;

namespace Launcher.Tests.Resources;

[Collection(LauncherCollection.Name)]
public class IndexCheckTests : ResourceFixture
{
    // Index texts as a server or a damaged device file could hold them; "a" depends on "b".
    private const string Packs = """{ "name": "a", "hash": "1", "size": 1, "children": ["b"] }, { "name": "b", "hash": "2", "size": 1, "children": [] }""";
    /// <summary>
    /// Both fragments leave out the array brackets, so a row can add entries after them. The
    /// mixed-case key "Icons/Y.png" is there to collide with "icons/y.PNG" in the row about another
    /// case.
    /// </summary>
    private const string Paths = """{ "k": "x.bytes", "v": "a" }, { "k": "Icons/Y.png", "v": "b" }""";

    /// <summary>
    /// Each row holds a label, an index text and a piece of the expected message, or null when the
    /// index is sound. In the $$ texts only double braces are filled in, so single braces stay
    /// JSON. In the control character row the raw text keeps \n as two characters; the JSON parser
    /// turns them into a real line feed, and the message must show it as "?", giving "a?b".
    /// </summary>
    public static TheoryData<string, string, string?> Cases => new()
    {
        { "valid", $$"""{ "abs": [{{Packs}}], "indices": [{{Paths}}] }""", null },
        { "no resources", $$"""{ "abs": [{{Packs}}], "indices": [] }""", null },
        { "children left out", """{ "abs": [{ "name": "a", "hash": "1" }], "indices": [{ "k": "x.bytes", "v": "a" }] }""", null },
        { "null children", """{ "abs": [{ "name": "a", "hash": "1", "children": null }], "indices": [{ "k": "x.bytes", "v": "a" }] }""", null },
        { "null pack list", """{ "abs": null, "indices": [] }""", "no pack list" },
        { "null pack entry", $$"""{ "abs": [{{Packs}}, null], "indices": [] }""", "an empty pack entry" },
        { "pack without a name", """{ "abs": [{ "hash": "1" }], "indices": [] }""", "pack name (none) is not a plain file name" },
        { "pack name climbing out", """{ "abs": [{ "name": "../x" }], "indices": [] }""", "pack name \"../x\" is not a plain file name" },
        { "pack name with a control character", """{ "abs": [{ "name": "a\nb" }], "indices": [] }""", "pack name \"a?b\" is not a plain file name" },
        { "repeated pack name", $$"""{ "abs": [{{Packs}}, { "name": "b" }], "indices": [] }""", "pack name \"b\" is listed twice" },
        { "null dependency", """{ "abs": [{ "name": "a", "children": [null] }], "indices": [] }""", "pack \"a\" has an empty dependency" },
        { "unknown dependency", """{ "abs": [{ "name": "a", "children": ["zz"] }], "indices": [] }""", "pack \"a\" depends on \"zz\", which is not listed" },
        { "null resource list", $$"""{ "abs": [{{Packs}}], "indices": null }""", "no resource list" },
        { "null resource entry", $$"""{ "abs": [{{Packs}}], "indices": [{{Paths}}, null] }""", "an empty resource entry" },
        { "null key", $$"""{ "abs": [{{Packs}}], "indices": [{ "k": null, "v": "a" }] }""", "a resource without a path" },
        { "repeated key", $$"""{ "abs": [{{Packs}}], "indices": [{{Paths}}, { "k": "x.bytes", "v": "b" }] }""", "resource \"x.bytes\" is listed twice" },
        { "key repeated in another case", $$"""{ "abs": [{{Packs}}], "indices": [{{Paths}}, { "k": "icons/y.PNG", "v": "a" }] }""", "resource \"icons/y.PNG\" is listed twice" },
        { "null value", $$"""{ "abs": [{{Packs}}], "indices": [{ "k": "x.bytes", "v": null }] }""", "resource \"x.bytes\" is in (none), which is not a listed pack" },
        { "unknown pack for a resource", $$"""{ "abs": [{{Packs}}], "indices": [{ "k": "x.bytes", "v": "c" }] }""", "resource \"x.bytes\" is in \"c\", which is not a listed pack" },
        { "resource outside the pack folder", $$"""{ "abs": [{{Packs}}], "indices": [{ "k": "x.bytes", "v": "../../../../tmp/x" }] }""", "is in \"../../../../tmp/x\", which is not a listed pack" },
    };

    /// <summary>
    /// The label has no part in the check; it only tells which row failed. A fault is matched by a
    /// fragment, so the wording around it may change without breaking the rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void An_index_is_usable_only_when_every_name_and_path_is_sound(string what, string json, string? fault)
    {
        var index = JsonSerializer.Deserialize<A_BIndex>(json, GF1.XPath.JsonOptions)!;

        string? found = A_BIndexCheck.FindFault(index);

        if (fault == null)
        {
            // Assert.True is used instead of Assert.Null so that a failure prints the row's label
            // and the fault that was wrongly found.
            Assert.True(found == null, what + ": " + found);
            // What passes is what the hub can use: both maps build, every named pack is listed.
            Assert.All(index.indexMap.Values, v => Assert.True(index.abMap.ContainsKey(v)));
        }
        else
        {
            Assert.NotNull(found);
            Assert.Contains(fault, found);
            // The message quotes names taken from the index, so it is walked character by
            // character to show that no raw line feed got through.
            Assert.DoesNotContain(found, char.IsControl);
        }
    }

    /// <summary>
    /// The trailing slash makes the name unfit as a plain file name, so the name ends up in the
    /// message. The fixed words seen in the table take 37 characters, which leaves roughly 43 to
    /// 123 for the quoted part out of 5001.
    /// </summary>
    [Fact]
    public void A_long_name_is_cut_in_the_message()
    {
        var index = new A_BIndex();
        index.abs.Add(new A_B { name = new string('n', 5000) + "/" });
        string fault = A_BIndexCheck.FindFault(index)!;
        Assert.InRange(fault.Length, 80, 160);
    }

    /// <summary>
    /// The pack outside the folder exists and is a copy of a good one, so a null result comes from
    /// the refused name and not from a missing or damaged file.
    /// </summary>
    [ExpectsLoggedErrors]
    [Fact]
    public void The_loader_never_opens_a_pack_outside_the_pack_folder_whatever_index_it_is_given()
    {
        // A pack file one level up, named by an index that never went through the check.
        Pack("inside", ["y.txt"]);
        File.Copy(Path.Combine(AbFolder, "inside"), Path.Combine(AbFolder, "..", "outside"));
        // Only the resource entry is added and no pack of that name, which FindFault would report
        // as not a listed pack.
        Index.indices.Add(new ResourceIndex { k = "x.txt", v = "../outside" });
        UseIndex();

        Assert.Null(Hub.Load<TextAsset>("x.txt"));
        Assert.False(Loader.IsABInMemory("../outside"));
        // Asks the loader directly, without the hub's path lookup, so the refusal must hold at
        // this entry point too.
        Assert.Null(Loader.LoadDependenceFromDisk("../outside"));
        Assert.True(EngineConsole.HasCaptured(LogLevel.Error, "Refused pack name \"../outside\""));
    }

    [Fact]
    public void A_pack_with_no_children_list_loads_as_one_without_dependencies()
    {
        Pack("solo", ["s.txt"]);
        // FindFault accepts "children": null, as the "null children" row shows, so the loader has
        // to treat null like an empty list.
        Index.abs[0].children = null!;
        UseIndex();

        Assert.Equal("text of s.txt", Hub.Load<TextAsset>("s.txt")!.Text);
        Assert.True(Loader.IsABInMemory("solo"));
    }
}
