/*
 * Writes packs of random bytes into the server tree, lists them in the index and then raises the
 * resource version, so that an installed App finds a newer version with many packs to fetch.
 */
using System.Globalization;
using System.Security.Cryptography;

namespace EndToEnd.Tests.Update;

/// <summary>Grows the copy's server tree into a large update: many more packs in its index, and a newer version.</summary>
internal static class LargeUpdate
{
    /// <summary>What the names of the added packs start with.</summary>
    public const string Prefix = "bulk";

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5351", Justification = "The pack index holds the MD5 of each pack, as the content tool writes it.")]
    public static void Make(UpdateInstall install, int packs, int packSize)
    {
        var index = UpdateInstall.ReadIndex(install.ServerTree);
        // Seeded with the pack count, so the same arguments give the same bytes on each run.
        var random = new Random(packs);
        var bytes = new byte[packSize];
        for (var i = 0; i < packs; i++)
        {
            random.NextBytes(bytes);
            // Padded to three digits, so 7 gives bulk007; 1000 and above simply grow longer.
            var name = Prefix + i.ToString("000", CultureInfo.InvariantCulture);
            File.WriteAllBytes(Path.Combine(install.ServerTree, "ab", name), bytes);
            // Hash and size are taken from the bytes just written, so the entry agrees with its
            // file.
            index.abs.Add(new A_B { name = name, hash = Convert.ToHexStringLower(MD5.HashData(bytes)), size = packSize });
        }
        Assert.True(GF1.XPath.SaveJsonObject_TAMRO(index, Path.Combine(install.ServerTree, "index.json"), true));
        var versionPath = Path.Combine(install.ServerTree, "version.json");
        var version = GF1.XPath.LoadJsonObject_TAMRO<GameVersion>(versionPath, false)!;
        version.resource += 10;
        Assert.True(GF1.XPath.SaveJsonObject_TAMRO(version, versionPath, false));
    }
}
