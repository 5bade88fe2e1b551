/*
 * Covers how packs and JSON records reach the disk: written whole, without leftover temporaries,
 * only under plain file names, and checked against a digest when the index carries one. Tests call
 * PackStore and PackDigest directly and then inspect the rig's persistent folder. Listing the
 * whole folder, rather than looking for one file, is what exposes a stray temporary.
 */
namespace Launcher.Tests.Tasks;

[Collection(LauncherCollection.Name)]
public sealed class PackFilesTests : IDisposable
{
    private readonly TaskRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Saved_records_are_the_bytes_of_the_JSON_file_writer_and_leave_no_temporary_behind(bool zip)
    {
        var index = new PackSet("1.2.3", ("a", 10), ("b", 20)).Index();
        var ours = Path.Combine(_rig.Persistent, "ours.json");
        var theirs = Path.Combine(_rig.Persistent, "theirs.json");
        Assert.True(PackStore.SaveJson(index, ours, zip));
        Assert.True(GF1.XPath.SaveJsonObject_TAMRO(index, theirs, zip));
        // The records must match the other JSON writer byte for byte, both compressed and plain.
        Assert.Equal(File.ReadAllBytes(theirs), File.ReadAllBytes(ours));

        // Replacing keeps one file, whole.
        Assert.True(PackStore.SaveJson(new GameVersion(), ours, false));
        Assert.Equal(["ours.json", "theirs.json"], Directory.GetFiles(_rig.Persistent).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_refused_name_is_never_written_or_deleted()
    {
        var ab = Path.Combine(_rig.Persistent, "ab");
        Directory.CreateDirectory(ab);
        File.WriteAllText(Path.Combine(_rig.Persistent, "keep"), "x");
        // From inside ab, "../keep" would resolve to the file created just above. Writing throws
        // on such a name, while deleting returns quietly and leaves the file alone.
        Assert.Throws<ArgumentException>(() => PackStore.WritePack(ab, "../keep", [1, 2]));
        PackStore.DeletePack(ab, "../keep");
        Assert.Equal("x", File.ReadAllText(Path.Combine(_rig.Persistent, "keep")));
    }

    [Fact]
    public void Leftover_temporaries_of_an_interrupted_write_are_removed_and_packs_kept()
    {
        var ab = Path.Combine(_rig.Persistent, "ab");
        Directory.CreateDirectory(ab);
        // A temporary of today's writes and one of an earlier version's.
        File.WriteAllText(Path.Combine(ab, ".~0123456789abcdef.tmp"), "torn");
        File.WriteAllText(Path.Combine(ab, ".pack.123.4.tmp"), "torn");
        File.WriteAllText(Path.Combine(ab, "pack"), "whole");
        // A pack whose name merely looks like a temporary is a pack.
        File.WriteAllText(Path.Combine(ab, ".odd.tmp"), "whole");
        // The set of known pack names decides: ".odd.tmp" survives because it is listed, while the
        // two unlisted temporaries go.
        PackStore.DeleteLeftovers(ab, new HashSet<string> { "pack", ".odd.tmp" });
        Assert.Equal([".odd.tmp", "pack"], Directory.GetFiles(ab).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Many file systems limit a name to 255 bytes. At 250, a temporary named after the pack plus a
    /// longer suffix would not fit, so its name must not grow with the pack's.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(250)]
    public void A_pack_of_any_valid_name_length_is_written_whole_and_leaves_no_temporary(int length)
    {
        var ab = Path.Combine(_rig.Persistent, "ab");
        string name = new('p', length);
        PackStore.WritePack(ab, name, [1, 2, 3]);
        // The second content is shorter, so overwriting in place without truncating would leave
        // the old third byte behind.
        PackStore.WritePack(ab, name, [4, 5]);
        Assert.Equal([4, 5], File.ReadAllBytes(Path.Combine(ab, name)));
        Assert.Equal([name], Directory.GetFiles(ab).Select(Path.GetFileName));
    }

    /// <summary>
    /// The digest form is "sha256:" followed by 64 lowercase hex digits. Uppercase digits, a short
    /// value or a bare hash without the prefix count as opaque.
    /// </summary>
    [Theory]
    [InlineData("sha256:0000000000000000000000000000000000000000000000000000000000000000", true)]
    [InlineData("sha256:ABCDEF0000000000000000000000000000000000000000000000000000000000", false)]
    [InlineData("sha256:00", false)]
    [InlineData("d41d8cd98f00b204e9800998ecf8427e", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_a_hash_of_the_digest_form_is_checked_against_the_bytes(string? hash, bool digest)
    {
        Assert.Equal(digest, PackDigest.IsDigest(hash));
        // Any bytes pass an opaque hash; a digest passes only its own bytes.
        Assert.Equal(digest, PackDigest.FindMismatch(hash, [1, 2, 3]) != null);
        Assert.Null(PackDigest.FindMismatch(PackDigest.Of([1, 2, 3]), [1, 2, 3]));
    }
}
