/*
 * Tests the resource pack reader on whole, cut and damaged files. The Open helper writes bytes to
 * a new file in a temporary folder, opens it past the prefix and remembers the pack, so that
 * Dispose can unload it before deleting the folder. The first tests cover lookup, types, unloading
 * and scene packs. The later ones damage the sample pack and use ReadEverything to show that a bad
 * file leads to null or intact data, and not to an exception.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Engine.Tests.Resources;

public sealed class ResourcePackTests : IDisposable
{
    private readonly HeadlessDriver _driver = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pack-tests-" + Guid.NewGuid().ToString("N"));
    private readonly List<ResourcePack> _open = new();

    public ResourcePackTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Packs are unloaded before their files are deleted, and the driver goes last. A pack that a
    /// test has unloaded itself gets a second Unload here, so that call has to be harmless.
    /// </summary>
    public void Dispose()
    {
        foreach (var p in _open) p.Unload(true);
        Directory.Delete(_folder, recursive: true);
        _driver.Dispose();
    }

    private ResourcePack? Open(byte[] bytes, long offset = ResourcePackWriter.PrefixLength)
    {
        // A fresh name for each call, so repeated opens in one test do not share or overwrite a
        // file.
        var file = Path.Combine(_folder, Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(file, bytes);
        var pack = ResourcePack.Open(file, offset);
        // Only packs that opened are remembered. A refused file gives null and leaves nothing to
        // unload.
        if (pack is not null) _open.Add(pack);
        return pack;
    }

    [Fact]
    public void Every_kind_comes_back_as_its_asset_type_by_case_insensitive_name()
    {
        var pack = Open(PackFixtures.Bytes(PackFixtures.Sample()))!;
        Assert.NotNull(pack);
        Assert.False(pack.IsScene);
        Assert.Equal("hello", pack.LoadAsset<TextAsset>("assets/externresources/x.bytes")!.Text);
        var tex = pack.LoadAsset<Texture2D>("ASSETS/externresources/icons/foo.png")!;
        Assert.Equal((1, 1, 4), (tex.Width, tex.Height, tex.Pixels.Length));
        var box = pack.LoadAsset<SceneObject>("assets/externresources/kui/box.prefab")!;
        Assert.Equal(("Box", 3), (box.Name, box.Find("Lid")!.Layer));
        Assert.Equal("UI/Glow", pack.LoadAsset<Shader>("assets/externresources/shaders/ui-glow.shader")!.Name);
        Assert.Equal([1, 2, 3, 4], pack.LoadAsset<AudioClip>("assets/externresources/sfx/click.wav")!.Bytes);
        // The same asset taken twice is one object.
        Assert.Same(tex, pack.LoadAsset("assets/externresources/icons/foo.png"));
    }

    [Fact]
    public void A_missing_name_or_another_type_gives_none()
    {
        var pack = Open(PackFixtures.Bytes(PackFixtures.Sample()))!;
        Assert.Null(pack.LoadAsset("assets/externresources/nothing.png"));
        Assert.Null(pack.LoadAsset<TextAsset>("assets/externresources/icons/foo.png"));
        // A request for the base type Texture is met by the Texture2D that is stored.
        Assert.IsType<Texture2D>(pack.LoadAsset<Texture>("assets/externresources/icons/foo.png"));
    }

    [Fact]
    public void Unloading_with_assets_releases_everything_taken()
    {
        var pack = Open(PackFixtures.Bytes(PackFixtures.Sample()))!;
        var text = pack.LoadAsset<TextAsset>("assets/externresources/x.bytes");
        var box = pack.LoadAsset<SceneObject>("assets/externresources/kui/box.prefab");
        pack.Unload(true);
        // The variable still refers to an object. After Unload the type's own equality reports it
        // as null, as it does for the assets, and that is why these checks use == and not
        // Assert.Null.
        Assert.True(pack == null);
        Assert.True(text == null);
        Assert.True(box == null);
        // Loading from an unloaded pack gives null and does not throw.
        Assert.Null(pack!.LoadAsset("assets/externresources/x.bytes"));
    }

    [Fact]
    public void Unloading_without_assets_keeps_them()
    {
        var pack = Open(PackFixtures.Bytes(PackFixtures.Sample()))!;
        var text = pack.LoadAsset<TextAsset>("assets/externresources/x.bytes");
        pack.Unload(false);
        Assert.False(text == null);
    }

    [Fact]
    public void A_scene_pack_gives_no_assets()
    {
        var w = new ResourcePackWriter { IsScenePack = true };
        w.Add("assets/externresources/scenes/main.scene", AssetKind.Scene, [0]);
        var pack = Open(PackFixtures.Bytes(w))!;
        Assert.True(pack.IsScene);
        // The entry can be found by name, yet LoadAsset below gives null for it.
        Assert.True(pack.Contains("assets/externresources/scenes/main.scene"));
        Assert.Null(pack.LoadAsset("assets/externresources/scenes/main.scene"));
    }

    [Fact]
    public void Persistent_loading_takes_every_asset_and_a_large_table_is_searchable()
    {
        var w = new ResourcePackWriter();
        // The names run from 0000.txt to 0499.txt, and each text is its number without leading
        // zeros, so 0250.txt holds "250".
        for (var i = 0; i < 500; i++) w.Add($"assets/externresources/t/{i:D4}.txt", AssetKind.Text, Encoding.UTF8.GetBytes(i.ToString(CultureInfo.InvariantCulture)));
        var pack = Open(PackFixtures.Bytes(w))!;
        pack.LoadAllAssets();
        Assert.Equal(500, pack.AssetNames.Count);
        // Both ends of the table, the entry next to the start and one in the middle, where a
        // search is most likely to be off by one.
        foreach (var i in new[] { 0, 1, 250, 499 })
            Assert.Equal(i.ToString(CultureInfo.InvariantCulture), pack.LoadAsset<TextAsset>($"assets/externresources/t/{i:D4}.txt")!.Text);
    }

    [Fact]
    public void Files_that_are_not_packs_cannot_be_opened()
    {
        // The first two cases are a missing path and a folder, so they call the reader directly
        // instead of the helper, which would write a file.
        Assert.Null(ResourcePack.Open(Path.Combine(_folder, "missing")));
        Assert.Null(ResourcePack.Open(_folder));
        Assert.Null(Open([]));
        // The text has 38 bytes, which leaves 31 after the 7-byte prefix. That is more than a
        // 24-byte header, so it is not refused merely for being short.
        Assert.Null(Open(Encoding.UTF8.GetBytes("a text file, not a pack at all........")));
        // The 7 prefix bytes are not part of the pack: opened at 0 the header is not found.
        Assert.Null(Open(PackFixtures.Bytes(PackFixtures.Sample()), offset: 0));
    }

    [Fact]
    public void Every_truncation_opens_as_none_or_gives_whole_assets_or_none()
    {
        var full = PackFixtures.Bytes(PackFixtures.Sample());
        // Runs from an empty file to one byte short of the full pack. The first lengths end inside
        // the prefix, so the opening offset lies beyond the end of the file.
        for (var length = 0; length < full.Length; length++)
        {
            var pack = Open(full[..length]);
            if (pack == null) continue;
            ReadEverything(pack);
            // A cut may lose the asset, but a shortened text such as "hel" must not be returned.
            if (pack.LoadAsset("assets/externresources/x.bytes") is TextAsset t) Assert.Equal("hello", t.Text);
        }
    }

    /// <summary>
    /// Each case has a label and an action that changes the bytes in place. The offsets repeat the
    /// pack layout by hand: in the header, magic at 0, version at 4, entry count at 8, size of
    /// names at 12 and data length at 16. A table entry has the name offset at 0, name length at 4,
    /// kind at 6, data offset at 8 and data length at 16. A change of format has to be made here
    /// too.
    /// </summary>
    public static TheoryData<string, Action<byte[]>> Corruptions()
    {
        const int p = ResourcePackWriter.PrefixLength;
        // The table follows the 24-byte header and its entries are 24 bytes each. With a prefix of
        // 7 it starts at 31, and the kind of the second entry is at 31 + 24 + 6 = 61.
        const int table = p + 24;
        // Some values aim at overflow. A data offset of ulong.MaxValue - 2 plus a length of 5
        // wraps round to 2, which a plain "offset + length" bounds check would accept. A length of
        // int.MaxValue + 5 turns negative if it is cast to int unchecked. Loops up to 5 cover the
        // sample's five entries.
        return new()
        {
            { "magic", b => b[p] = (byte)'X' },
            { "version", b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(p + 4), 99) },
            { "count huge", b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(p + 8), uint.MaxValue) },
            { "count one more", b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(p + 8), BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(p + 8)) + 1) },
            { "names huge", b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(p + 12), uint.MaxValue) },
            { "data length huge", b => BinaryPrimitives.WriteUInt64LittleEndian(b.AsSpan(p + 16), ulong.MaxValue) },
            { "name offset out", b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(table), uint.MaxValue) },
            { "name length out", b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(table + 4), ushort.MaxValue) },
            { "kind unknown", b => { for (var i = 0; i < 5; i++) b[table + i * 24 + 6] = 200; } },
            { "data offset out", b => { for (var i = 0; i < 5; i++) BinaryPrimitives.WriteUInt64LittleEndian(b.AsSpan(table + i * 24 + 8), ulong.MaxValue - 2); } },
            { "data length out", b => { for (var i = 0; i < 5; i++) BinaryPrimitives.WriteUInt64LittleEndian(b.AsSpan(table + i * 24 + 16), (ulong)int.MaxValue + 5); } },
            { "data length past end", b => { for (var i = 0; i < 5; i++) BinaryPrimitives.WriteUInt64LittleEndian(b.AsSpan(table + i * 24 + 16), 1_000_000); } },
            { "kinds swapped", b => { for (var i = 0; i < 5; i++) b[table + i * 24 + 6] = (byte)((i + 1) % 5); } },
        };
    }

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void A_damaged_pack_never_throws_and_never_gives_wrong_data(string what, Action<byte[]> damage)
    {
        var bytes = PackFixtures.Bytes(PackFixtures.Sample());
        damage(bytes);
        var pack = Open(bytes);
        // Refusing the whole file is a valid outcome. The checks below are for damage that still
        // lets the pack open.
        if (pack == null) return;
        ReadEverything(pack);
        // Swapped kinds may decode the text as another kind; intact text is never changed.
        if (pack.LoadAsset("assets/externresources/x.bytes") is TextAsset text) Assert.Equal("hello", text.Text);
        Assert.NotNull(what);
    }

    [Fact]
    public void Random_damage_never_throws()
    {
        var original = PackFixtures.Bytes(PackFixtures.Sample());
        // The fixed seed makes every run use the same damage, so a failure can be repeated.
        var random = new Random(1234);
        // Keeps the errors logged over 2000 damaged packs out of the test output.
        EngineConsole.ToStandardError = false;
        for (var round = 0; round < 2000; round++)
        {
            // Each round starts from a clean copy, so damage does not build up.
            var bytes = (byte[])original.Clone();
            // One to seven writes, as the upper bound is exclusive. Header and table end at 7 + 24
            // + 5 * 24 = 151, so the range up to 400 reaches beyond them as well.
            var flips = random.Next(1, 8);
            for (var i = 0; i < flips; i++)
            {
                // Mostly in the header and table, where damage matters most.
                var at = random.Next(10) < 7 ? random.Next(ResourcePackWriter.PrefixLength, Math.Min(bytes.Length, 400)) : random.Next(bytes.Length);
                bytes[at] = (byte)random.Next(256);
            }
            var pack = Open(bytes);
            if (pack != null) ReadEverything(pack);
        }
    }

    /// <summary>
    /// Listed apart from the pack's own names because a damaged table may no longer give them.
    /// Lower case works for Icons/Foo.png too, since lookup ignores case.
    /// </summary>
    private static readonly string[] SampleNames =
    [
        "assets/externresources/x.bytes", "assets/externresources/icons/foo.png", "assets/externresources/kui/box.prefab",
        "assets/externresources/shaders/ui-glow.shader", "assets/externresources/sfx/click.wav",
    ];

    /// <summary>
    /// Takes each name through the three ways of reading it and drops the results, as only an
    /// exception would count as failure here. Names from the damaged table come first, then the
    /// known ones, which may be missing by now.
    /// </summary>
    private static void ReadEverything(ResourcePack pack)
    {
        foreach (var name in pack.AssetNames.Concat(SampleNames))
        {
            pack.LoadAsset(name);
            pack.ReadBytes(name);
            pack.KindOf(name);
        }
        pack.LoadAllAssets();
    }
}
