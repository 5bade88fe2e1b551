/*
 * Pins down the pure rules that compare a device's pack index with the server's: which packs to
 * download, which to delete, how download addresses are formed, and which pack names and indexes
 * are refused. No frames are driven; indexes are built from short texts by Index, and results are
 * reduced to name lists by Names. The only shared state touched is the static content root, which
 * its test sets and clears again.
 */
namespace Launcher.Tests.Tasks;

[Collection(LauncherCollection.Name)]
public class ListRulesTests
{
    /// <summary>
    /// Builds an index in the given order. "b:2:300" becomes name b, hash 2, size 300, while "a:1"
    /// gets the default size 10. The colon separates the parts, so a name or hash in a case cannot
    /// contain one.
    /// </summary>
    private static A_BIndex Index(params string[] packs)
    {
        // "name:hash" or "name:hash:size"
        var index = new A_BIndex();
        foreach (var entry in packs)
        {
            var parts = entry.Split(':');
            index.abs.Add(new A_B { name = parts[0], hash = parts[1], size = parts.Length > 2 ? int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture) : 10 });
        }
        return index;
    }

    /// <summary>
    /// A null index becomes "(none)", so the cases can tell "no result" from an empty list.
    /// </summary>
    private static string[] Names(A_BIndex? index) => index?.abs.Select(a => a.name).ToArray() ?? ["(none)"];

    /// <summary>
    /// In the fifth case the device has a:1 and b:2 and the server lists c:3, b:2, a:9. Pack c is
    /// new, b has the same hash and drops out, and a has another hash, which gives c, a in the
    /// server's order.
    /// </summary>
    public static TheoryData<string[]?, string[]?, string[]> IncrementCases => new()
    {
        // device index, server index, packs to download (server order)
        { null, null, ["(none)"] },
        { ["a:1"], null, ["(none)"] },
        { null, ["a:1", "b:2"], ["a", "b"] },
        { ["a:1", "b:2"], ["a:1", "b:2"], [] },
        { ["a:1", "b:2"], ["c:3", "b:2", "a:9"], ["c", "a"] },
        // Only the hash decides: a changed size alone is no change, and hashes compare case-sensitively.
        { ["a:1:10"], ["a:1:99"], [] },
        { ["a:ab"], ["a:AB"], ["a"] },
        // Packs that only the device lists are not downloads.
        { ["a:1", "old:5"], ["a:1"], [] },
    };

    [Theory]
    [MemberData(nameof(IncrementCases))]
    public void The_increment_lists_new_and_rehashed_packs_of_the_server_in_its_order(string[]? device, string[]? server, string[] expected)
    {
        var result = TaskUpdateRes.GetIncrementResourceList(device == null ? null : Index(device), server == null ? null : Index(server));
        Assert.Equal(expected, Names(result));
    }

    /// <summary>
    /// A missing server index yields null rather than every device pack, so a failed fetch does not
    /// read as "delete all". A missing device index yields an empty list, as there is nothing to
    /// delete.
    /// </summary>
    public static TheoryData<string[]?, string[]?, string[]> GarbageCases => new()
    {
        { ["a:1"], null, ["(none)"] },
        { null, ["a:1"], [] },
        { ["a:1", "b:2", "c:3"], ["b:9"], ["a", "c"] },
        // A changed pack is overwritten, not deleted.
        { ["a:1"], ["a:2"], [] },
    };

    [Theory]
    [MemberData(nameof(GarbageCases))]
    public void Stale_packs_are_those_of_the_device_that_the_server_no_longer_lists(string[]? device, string[]? server, string[] expected)
    {
        var result = TaskUpdateRes.GetGarbageRes(device == null ? null : Index(device), server == null ? null : Index(server));
        Assert.Equal(expected, Names(result));
    }

    [Fact]
    public void Download_files_carry_the_pack_address_below_the_content_root_and_the_index_size()
    {
        // The content root is static and would leak into other tests, hence the reset in the
        // finally block.
        APPGlobals.CDN = "http://cdn.example/android/";
        try
        {
            var task = new TaskUpdateRes { persistentIndex = Index("a:1"), remoteIndex = Index("b:2:300", "a:1", "c:3:7") };
            var files = task.GetIncrementABUrls();
            Assert.Equal(["b", "c"], files.Select(f => f.name));
            Assert.Equal(["http://cdn.example/android/ab/b", "http://cdn.example/android/ab/c"], files.Select(f => f.url));
            Assert.Equal([300, 7], files.Select(f => f.size));
            Assert.All(files, f => Assert.Equal(0, f.errorCounter));

            // Characters that mean something in an address are sent escaped; the file name stays as listed.
            task.remoteIndex = Index("a#1%41?x:4");
            // Unescaped, '#' would start a fragment, '?' a query, and "%41" would be read as the
            // letter A. Escaping the percent sign itself as %25 keeps "%41" literal.
            var odd = Assert.Single(task.GetIncrementABUrls());
            Assert.Equal("a#1%41?x", odd.name);
            Assert.Equal("http://cdn.example/android/ab/a%231%2541%3Fx", odd.url);

            task.remoteIndex = null;
            Assert.Empty(task.GetIncrementABUrls());
        }
        finally
        {
            APPGlobals.CDN = null;
        }
    }

    /// <summary>
    /// Dots are refused only when they are the whole name, so "..pack" passes. The backslash is
    /// refused on all platforms, as are control characters.
    /// </summary>
    [Theory]
    [InlineData("3f2a9c", true)]
    [InlineData("pack.bytes", true)]
    [InlineData("..pack", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("../escape", false)]
    [InlineData("sub/pack", false)]
    [InlineData("sub\\pack", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("line\nbreak", false)]
    [InlineData("nul\0", false)]
    public void Pack_names_must_be_plain_file_names(string? name, bool plain)
    {
        Assert.Equal(plain, PackStore.IsPlainFileName(name));
    }

    [Fact]
    public void An_index_with_a_refused_or_repeated_name_has_a_fault_naming_the_pack()
    {
        Assert.Null(A_BIndexCheck.FindFault(Index("a:1", "b:2")));
        Assert.Contains("../x", A_BIndexCheck.FindFault(Index("a:1", "../x:2")));
        // Repetition is judged by name alone: the two entries carry different hashes and are still
        // a fault.
        Assert.Contains("listed twice", A_BIndexCheck.FindFault(Index("a:1", "a:2")));
    }
}
