/*
 * Checks the FF1.File helpers that edit path text, copy, delete and list folders, and open things
 * on the desktop; a plain File here is the one from System.IO. Folder tests build small trees
 * below the TestPlatform root with Tree, run one helper, and compare what Listing finds
 * afterwards. The helpers' warnings go to a static handler, which the constructor points at
 * _errors, so a test can also check what was logged or that nothing was. Dispose undoes the static
 * changes before it gives up the platform.
 */
using System.Diagnostics;

namespace Launcher.Tests.Foundation;

[Collection(LauncherCollection.Name)]
public sealed class FileTests : IDisposable
{
    private readonly TestPlatform _platform = new();
    private readonly List<string> _errors = new();
    /// <summary>
    /// Read before the test body runs, so Dispose can put back the real starter even if a test
    /// replaced it.
    /// </summary>
    private readonly Action<ProcessStartInfo> _savedStarter = FoundationPlatform.StartProcess;

    public FileTests() => FF1.Logger.SetWarningHandler_TAMRO(_errors.Add);

    public void Dispose()
    {
        FF1.Logger.SetWarningHandler_TAMRO(null);
        FoundationPlatform.StartProcess = _savedStarter;
        _platform.Dispose();
    }

    /// <summary>
    /// TrimExtension cuts at the first dot of the whole path, even one in a folder name, so
    /// a.b/c.png shrinks to a. The other method cuts at the last dot and gives a.b/c.
    /// </summary>
    [Theory]
    [InlineData("ui/panel.big.tex", "ui/panel", "ui/panel.big")]
    [InlineData("a.b/c.png", "a", "a.b/c")]
    [InlineData("noext", "noext", "noext")]
    [InlineData("", "", "")]
    public void First_dot_against_last_dot(string path, string trimmed, string withoutExtension)
    {
        Assert.Equal(trimmed, FF1.File.TrimExtension(path));
        Assert.Equal(withoutExtension, FF1.File.EnsureNameWithOutExtenision(path));
    }

    [Fact]
    public void TrimExtension_accepts_no_path()
    {
        Assert.Equal("", FF1.File.TrimExtension(null));
    }

    /// <summary>
    /// Backslashes become slashes, the parts are joined with a slash, and one pass turns each pair
    /// of slashes into one. "a/" and "/b" join to a///b, where the pass folds one pair and leaves
    /// a//b. The pass does not spare the two slashes after http: either.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a\\b", "c" }, "a/b/c")]
    [InlineData(new[] { "a", "/b" }, "a/b")]
    [InlineData(new[] { "a/", "/b" }, "a//b")]
    [InlineData(new[] { "http://host", "x" }, "http:/host/x")]
    [InlineData(new[] { "a/", "/", "b" }, "a//b")]
    [InlineData(new[] { "a" }, "a")]
    [InlineData(new string[0], "")]
    public void CombineWithSlash_joins_then_folds_double_slashes_once(string[] parts, string expected)
    {
        Assert.Equal(expected, FF1.File.CombineWithSlash(parts));
    }

    /// <summary>
    /// This form adds no separator after a part that already ends in one, but ignores a slash at
    /// the start of the next part. So "a" and "/b" give a//b unless folding is on.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "a/", "b" }, "a/b")]
    [InlineData(false, new[] { "a", "/b" }, "a//b")]
    [InlineData(true, new[] { "a", "/b" }, "a/b")]
    [InlineData(false, new[] { "a\\", "b\\c" }, "a/b/c")]
    public void CombineWithSlash_with_the_fold_switch(bool fold, string[] parts, string expected)
    {
        Assert.Equal(expected, FF1.File.CombineWithSlash(fold, parts));
    }

    [Fact]
    public void CombineWithBSlash_is_the_mirror_rule()
    {
        Assert.Equal("a\\b\\c", FF1.File.CombineWithBSlash("a/b", "c"));
        Assert.Equal("a\\b", FF1.File.CombineWithBSlash("a\\", "b"));
        // A null array is a caller's mistake and throws, while an empty array gives empty text.
        Assert.Throws<ArgumentNullException>(() => FF1.File.CombineWithSlash(null!));
    }

    [Fact]
    public void WithExtension_by_list_and_by_set()
    {
        // The casts choose the list overload over the set overload. An empty or null list matches
        // nothing.
        Assert.True(FF1.File.WithExtension("a.meta", (string[])[".x", ".meta"]));
        Assert.False(FF1.File.WithExtension("a.meta", Array.Empty<string>()));
        Assert.False(FF1.File.WithExtension("a.meta", (string[]?)null));
        // The set overload lowers the extension before the lookup, so .PNG finds .png.
        Assert.True(FF1.File.WithExtension("dir.v/A.PNG", new HashSet<string> { ".png" }));
        // The extension must come from the file name alone: a search for the last dot of the whole
        // path would yield .v/a and match.
        Assert.False(FF1.File.WithExtension("dir.v/A", new HashSet<string> { ".v/a" }));
        Assert.False(FF1.File.WithExtension("a.png", new HashSet<string>()));
    }

    /// <summary>
    /// Writes the tree's name into each file, so that after a copy the content tells which tree a
    /// file came from.
    /// </summary>
    private string Tree(string name, params string[] files)
    {
        string root = _platform.Folder(name);
        foreach (string file in files)
        {
            string path = Path.Combine(root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, name + ":" + file);
        }
        return root;
    }

    /// <summary>
    /// Sorted relative paths with forward slashes, so a test can compare the whole content of a
    /// folder on any platform.
    /// </summary>
    private static string[] Listing(string root) =>
        Directory.GetFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).Order().ToArray();

    [Fact]
    public void Copying_into_an_existing_folder_merges_and_keeps_what_is_there()
    {
        string src = Tree("src", "a.txt", "skip.meta", "sub/b.txt");
        string dest = Tree("dest", "a.txt", "mine.txt");

        // The filter keeps skip.meta out, and sub/b.txt arrives although a.txt before it could not
        // be copied.
        FF1.File.CopyFloder_TAMRO(src, dest, includeSub: true, createNew: false, overWrite: false, [".meta"]);

        Assert.Equal(["a.txt", "mine.txt", "sub/b.txt"], Listing(dest));
        Assert.Equal("dest:a.txt", File.ReadAllText(Path.Combine(dest, "a.txt")));
        Assert.Single(_errors); // a.txt exists and is not overwritten: logged, the copy goes on

        FF1.File.CopyFloder_TAMRO(src, dest, includeSub: false, createNew: false, overWrite: true, null);
        Assert.Equal("src:a.txt", File.ReadAllText(Path.Combine(dest, "a.txt")));
    }

    [Fact]
    public void Copying_with_createNew_empties_the_destination_first()
    {
        // Both old files must go, the one in sub as well, although the source has a folder of that
        // name too. With nothing left to collide, no warning is logged even though overwriting is
        // off.
        string src = Tree("src", "a.txt", "sub/deep/c.txt");
        string dest = Tree("dest", "old.txt", "sub/old2.txt");

        FF1.File.CopyFloder_TAMRO(src, dest, includeSub: true, createNew: true, overWrite: false, null);

        Assert.Equal(["a.txt", "sub/deep/c.txt"], Listing(dest));
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_missing_source_is_logged_and_nothing_is_created()
    {
        string src = Path.Combine(_platform.Root, "nowhere");
        string dest = Path.Combine(_platform.Root, "never");

        // createNew is on, so the source has to be checked before the destination is touched.
        FF1.File.CopyFloder_TAMRO(src, dest, true, true, true, null);

        Assert.Equal(new[] { "File Does not Exist :" + src }, _errors);
        Assert.False(Directory.Exists(dest));
    }

    [Fact]
    public void A_destination_inside_the_source_is_not_copied_into_itself()
    {
        // The destination lies in a folder that the copy itself walks. Unless it is left out,
        // sub/copy would turn up as source content and be copied into itself.
        string src = Tree("src", "a.txt", "sub/b.txt");
        string dest = Path.Combine(src, "sub", "copy");

        FF1.File.CopyFloder_TAMRO(src, dest, includeSub: true, createNew: false, overWrite: false, null);

        Assert.Equal(["a.txt", "sub/b.txt"], Listing(dest));
    }

    [Fact]
    public void A_destination_holding_the_source_is_not_emptied()
    {
        // Emptying the destination would delete the source along with it, so the call must throw
        // before anything is removed. The second call covers the case where both are the same
        // folder.
        string dest = Tree("outer", "keep.txt", "inner/b.txt");
        string src = Path.Combine(dest, "inner");

        Assert.Throws<ArgumentException>(() => FF1.File.CopyFloder_TAMRO(src, dest, true, createNew: true, false, null));
        Assert.Throws<ArgumentException>(() => FF1.File.CopyFloder_TAMRO(src, src, true, createNew: true, false, null));
        Assert.Equal(["inner/b.txt", "keep.txt"], Listing(dest));
    }

    [Fact]
    public void DeleteFolder_removes_read_only_files_too()
    {
        string root = Tree("del", "a.txt", "sub/ro.txt");
        // Windows refuses to delete a read-only file, so the attribute has to be cleared first.
        File.SetAttributes(Path.Combine(root, "sub", "ro.txt"), FileAttributes.ReadOnly);

        FF1.File.DeleteFolder_TAMRO(root);

        Assert.False(Directory.Exists(root));
    }

    [Fact]
    public void DeleteFolder_removes_a_link_without_emptying_its_target()
    {
        string target = Tree("target", "precious.txt");
        string root = Tree("del2", "a.txt");
        // Recursing into the link would delete the files of a folder outside the tree; the link
        // must be removed as an entry of its own.
        Directory.CreateSymbolicLink(Path.Combine(root, "link"), target);

        FF1.File.DeleteFolder_TAMRO(root);

        Assert.False(Directory.Exists(root));
        Assert.True(File.Exists(Path.Combine(target, "precious.txt")));
    }

    [Fact]
    public void DeleteFolder_removes_file_links_as_links_and_leaves_a_read_only_target_as_it_was()
    {
        string outside = Tree("outside", "precious.txt");
        string target = Path.Combine(outside, "precious.txt");
        // Clearing the read-only attribute through a link can change the target instead, so the
        // target's attribute is checked at the end.
        File.SetAttributes(target, FileAttributes.ReadOnly);
        string root = Tree("del4", "a.txt");
        File.CreateSymbolicLink(Path.Combine(root, "link"), target);
        // A link that points to nothing must go too, or the folder holding it could not be
        // removed.
        File.CreateSymbolicLink(Path.Combine(root, "dangling"), Path.Combine(outside, "gone.txt"));

        FF1.File.DeleteFolder_TAMRO(root);

        Assert.False(Directory.Exists(root));
        Assert.True(File.Exists(target));
        Assert.True(File.GetAttributes(target).HasFlag(FileAttributes.ReadOnly));
    }

    /// <summary>
    /// Here the link is the argument itself, not something found during the walk, so it needs the
    /// same check before the first listing.
    /// </summary>
    [Fact]
    public void DeleteFolder_given_a_link_removes_only_the_link()
    {
        string target = Tree("target3", "precious.txt");
        string link = Path.Combine(_platform.Root, "link3");
        Directory.CreateSymbolicLink(link, target);

        FF1.File.DeleteFolder_TAMRO(link);

        Assert.False(Directory.Exists(link));
        Assert.True(File.Exists(Path.Combine(target, "precious.txt")));
    }

    [Fact]
    public void Copying_follows_folder_links_but_not_links_back_up()
    {
        // Three links: src/shared leads out to another tree, src/sub/up leads back to src, and
        // shared/back returns to src from the outside. Following the last two would repeat the
        // source without end.
        string shared = Tree("shared", "s.txt", "deep/t.txt");
        string src = Tree("src", "a.txt", "sub/b.txt");
        string up = Path.Combine(src, "sub", "up");
        string back = Path.Combine(shared, "back");
        Directory.CreateSymbolicLink(Path.Combine(src, "shared"), shared);
        Directory.CreateSymbolicLink(up, src);
        Directory.CreateSymbolicLink(back, src);
        string dest = Path.Combine(_platform.Root, "dest");
        try
        {
            FF1.File.CopyFloder_TAMRO(src, dest, includeSub: true, createNew: false, overWrite: false, null);

            // The link out is copied as a folder; "up" and "back" lead back to the source and are left out.
            Assert.Equal(["a.txt", "shared/deep/t.txt", "shared/s.txt", "sub/b.txt"], Listing(dest));
            Assert.Empty(_errors);
        }
        finally
        {
            // The clean-up's listing follows links: the loops go first.
            Directory.Delete(up);
            Directory.Delete(back);
        }
    }

    [Fact]
    public void A_destination_reached_through_a_link_is_still_seen_as_the_source()
    {
        string src = Tree("src", "a.txt");
        string alias = Path.Combine(_platform.Root, "alias");
        Directory.CreateSymbolicLink(alias, src);

        // The two paths differ as text but name one folder, so links have to be resolved before
        // they are compared; otherwise createNew would empty the source.
        Assert.Throws<ArgumentException>(() => FF1.File.CopyFloder_TAMRO(src, alias, true, createNew: true, false, null));
        Assert.True(File.Exists(Path.Combine(src, "a.txt")));

        // Into a folder inside the source named through the link: the copy does not copy itself.
        FF1.File.CopyFloder_TAMRO(src, Path.Combine(alias, "copy"), includeSub: true, createNew: false, overWrite: false, null);
        Assert.Equal(["a.txt", "copy/a.txt"], Listing(src));
    }

    [Fact]
    public void Files_are_listed_relative_to_the_data_path()
    {
        // The folder may be given relative to the data path or already starting with it. Results
        // begin with a slash and leave the data path out, and b.txt drops out by the pattern.
        string data = Tree("data", "cfg/a.xml", "cfg/b.txt", "cfg/deep/c.xml");

        string[] top = FF1.File.GetFileWithOrvaneDataPath(data, "cfg", "*.xml", SearchOption.TopDirectoryOnly)!;
        string[] all = FF1.File.GetFileWithOrvaneDataPath(data, data + "/cfg", "*.xml", SearchOption.AllDirectories)!;

        Assert.Equal(["/cfg/a.xml"], top);
        Assert.Equal(["/cfg/a.xml", "/cfg/deep/c.xml"], all.Select(p => p.Replace('\\', '/')).Order());
        // A missing folder gives null, not an empty array, so callers have to check for it.
        Assert.Null(FF1.File.GetFileWithOrvaneDataPath(data, "missing", "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void The_desktop_openers_get_the_path_as_one_argument_without_a_shell()
    {
        // Replaces the process starter with one that just records the request, so no desktop
        // program opens during the test.
        var started = new List<ProcessStartInfo>();
        FoundationPlatform.StartProcess = started.Add;
        // The space and the semicolon would split a shell command; as a single ArgumentList entry
        // the path arrives whole.
        string folder = Path.Combine(_platform.Root, "open me; rm -rf x");

        FF1.File.OpenFloder_TAMRO(folder);
        // A name that begins with a dash could be read as an option by the opener. Passing the
        // full path puts the folder in front of it.
        FF1.File.OpenText_TAMRO("-notes.txt");

        // The folder did not exist before: OpenFloder_TAMRO creates it.
        Assert.True(Directory.Exists(folder));
        Assert.Equal(2, started.Count);
        string expected = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        Assert.Equal(expected, started[0].FileName);
        Assert.All(started, s => Assert.False(s.UseShellExecute));
        Assert.Equal(new[] { Path.GetFullPath(folder) }, started[0].ArgumentList);
        Assert.Equal(new[] { Path.GetFullPath("-notes.txt") }, started[1].ArgumentList);
    }
}
