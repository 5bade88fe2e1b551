using Engine.Testing;
using System.Security.Cryptography;

namespace Launcher.Tests.Tasks;

/// <summary>A set of resource packs with its index and version, as the content server or the package holds them.</summary>
internal sealed class PackSet
{
    public readonly Dictionary<string, byte[]> Packs = new(StringComparer.Ordinal);
    public GameVersion Version = new() { main = 1, program = 0, resource = 0, time = "t" };

    /// <summary>The index's hashes are content digests (as the content tool writes them), not opaque MD5 texts.</summary>
    public bool Digests;

    public PackSet(string version, params (string Name, int Size)[] packs)
    {
        Version = GameVersion.Parse(version);
        Version.time = "built";
        foreach (var (name, size) in packs)
            Add(name, size);
    }

    /// <summary>Adds (or replaces) a pack of <paramref name="size"/> bytes whose content depends on its name and <paramref name="salt"/>.</summary>
    public PackSet Add(string name, int size, int salt = 0)
    {
        var bytes = new byte[size];
        new Random(HashCode.Combine(name.GetHashCode(StringComparison.Ordinal), salt, size)).NextBytes(bytes);
        Packs[name] = bytes;
        return this;
    }

    public A_BIndex Index()
    {
        var index = new A_BIndex();
        foreach (var (name, bytes) in Packs)
#pragma warning disable CA5351 // an opaque hash as older content tools wrote it, not a protection
            index.abs.Add(new A_B { name = name, hash = Digests ? PackDigest.Of(bytes) : Convert.ToHexStringLower(MD5.HashData(bytes)), size = bytes.Length });
#pragma warning restore CA5351
        return index;
    }

    public byte[] IndexBytes(A_BIndex? index = null) =>
        Zip7Helper.CompressLZMA_TAMRO(GF1.XPath.sUTF8NBOM.GetBytes(GF1.XPath.ToJson(index ?? Index())));

    public byte[] VersionBytes() => GF1.XPath.sUTF8NBOM.GetBytes(GF1.XPath.ToJson(Version));

    /// <summary>Puts the set under "android/" of the server.</summary>
    public void ServeOn(ScriptedServer server)
    {
        server.Put("/android/version.json", VersionBytes());
        server.Put("/android/index.json", IndexBytes());
        foreach (var (name, bytes) in Packs)
            server.Put("/android/ab/" + name, bytes);
    }

    /// <summary>Writes the set as a folder (persistent storage or the package folder): ab/, index.json, version.json.</summary>
    public void WriteTo(string folder, bool packs = true)
    {
        Directory.CreateDirectory(Path.Combine(folder, "ab"));
        File.WriteAllBytes(Path.Combine(folder, "index.json"), IndexBytes());
        File.WriteAllBytes(Path.Combine(folder, "version.json"), VersionBytes());
        if (!packs)
            return;
        foreach (var (name, bytes) in Packs)
            File.WriteAllBytes(Path.Combine(folder, "ab", name), bytes);
    }
}
