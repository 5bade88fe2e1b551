/*
 * Covers the plain records behind the pack index and the build lists: the lookup maps of A_BIndex,
 * its file form written and read through GF1.XPath, and the order of build records. A_BIndex
 * builds a map from its list at first use and then keeps it, so the lists must be complete before
 * a map is read. Each test gets its own temp file name, because xUnit makes a new instance per
 * test.
 */
namespace Launcher.Tests.Resources;

[Collection(LauncherCollection.Name)]
public sealed class IndexRecordTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "index-" + Guid.NewGuid().ToString("N") + ".json");

    /// <summary>
    /// File.Delete does not throw when the file is absent, so tests that write nothing can share
    /// this cleanup.
    /// </summary>
    public void Dispose() => File.Delete(_file);

    [Fact]
    public void Paths_are_found_whatever_their_case_and_maps_are_built_once()
    {
        var index = new A_BIndex();
        Assert.Empty(index.indexMap);
        // The map just read stays with its instance, so a fresh index is needed before entries are
        // added.
        index = new A_BIndex();
        index.abs.Add(new A_B { name = "p" });
        index.indices.Add(new ResourceIndex { k = "Icons/Foo.png", v = "p" });
        Assert.Equal("p", index.indexMap["Icons/Foo.png".ToLowerInvariant()]);
        Assert.Equal("p", index.indexMap["icons/foo.png"]);
        Assert.True(index.abMap.ContainsKey("p"));
        // abMap was already read above, so a pack added now stays out of it.
        index.abs.Add(new A_B { name = "late" });
        Assert.False(index.abMap.ContainsKey("late"));
    }

    /// <summary>
    /// The lists accept duplicates without complaint; the exception comes only when a map is read.
    /// "A.png" and "a.PNG" count as one key because case is ignored.
    /// </summary>
    [Fact]
    public void Duplicates_fail_at_first_use_of_the_map()
    {
        var index = new A_BIndex();
        index.abs.Add(new A_B { name = "p" });
        index.abs.Add(new A_B { name = "p" });
        index.indices.Add(new ResourceIndex { k = "A.png", v = "p" });
        index.indices.Add(new ResourceIndex { k = "a.PNG", v = "p" });
        Assert.Throws<ArgumentException>(() => index.abMap);
        Assert.Throws<ArgumentException>(() => index.indexMap);
    }

    [Fact]
    public void The_index_file_keeps_its_keys_in_order_and_reads_back()
    {
        var index = new A_BIndex();
        index.abs.Add(new A_B { name = "p", hash = "h", size = 12, persistent = true, children = ["q"] });
        index.abs.Add(new A_B { name = "q", hash = "h2" });
        index.indices.Add(new ResourceIndex { k = "x.bytes", v = "p" });
        // With true as the last argument the file is LZMA-compressed, so it is unpacked below
        // before its text is examined, and it must be loaded with true as well.
        Assert.True(GF1.XPath.SaveJsonObject_TAMRO(index, _file, true));

        var json = System.Text.Encoding.UTF8.GetString(Zip7Helper.DecompressLZMA_TAMRO(File.ReadAllBytes(_file)));
        Assert.DoesNotContain("mABNameMap", json);
        Assert.DoesNotContain("abMap", json);
        var order = new[] { "\"abs\"", "\"name\"", "\"hash\"", "\"size\"", "\"persistent\"", "\"children\"", "\"indices\"", "\"k\"", "\"v\"" };
        // Sorting by first position must leave the list unchanged. A later key missing from the
        // text would give -1, move ahead of "abs" and fail the test. The quotes keep "k" and "v"
        // from matching inside longer words.
        Assert.Equal(order, order.OrderBy(k => json.IndexOf(k, StringComparison.Ordinal)));

        var back = GF1.XPath.LoadJsonObject_TAMRO<A_BIndex>(_file, true)!;
        Assert.Equal(["q"], back.abMap["p"].children);
        Assert.Equal((12, true), (back.abMap["p"].size, back.abMap["p"].persistent));
        // Pack "q" was saved without setting children, and it must come back with an empty list
        // and not null.
        Assert.Empty(back.abMap["q"].children);
        Assert.Equal("p", back.indexMap["x.bytes"]);
    }

    [Fact]
    public void Build_records_order_by_reference_and_refuse_other_types()
    {
        var three = new OneResource { reference = 3 };
        var five = new OneResource { reference = 5 };
        Assert.Equal(-1, three.CompareTo(five));
        Assert.Equal(1, five.CompareTo(three));
        Assert.Equal(0, three.CompareTo(new OneResource { reference = 3 }));
        // Through IComparable the argument is a plain object, so a string gets past the compiler
        // and has to fail at run time.
        Assert.Throws<InvalidCastException>(() => ((IComparable)three).CompareTo("x"));

        var set = new ABNameDefineSet();
        set.defines.Add(new ABNameDefine { abName = "n", resources = ["a.png"] });
        Assert.Same(set.defines[0], set.defineMap["n"]);
        Assert.Equal(16, (int)ABDefineType.OnePerName);
    }
}
