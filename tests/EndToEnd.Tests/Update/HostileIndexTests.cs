using System.Text;
using System.Text.Json.Nodes;

namespace EndToEnd.Tests.Update;

/// <summary>
/// The App against a content server whose newer index is hostile: each such index ends in the query's box and
/// a console line naming the fault, or is harmless and the game starts; either way the next start against a
/// later good version installs it.
/// </summary>
public class HostileIndexTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private const string GameStarted = "game.started";
    private const string IndexBox = "无法获取服务器配置（2）";

    // Each spoils the server's own index; null fault: the index is harmless and the game starts with it.
    public static TheoryData<string, string?> Cases => new()
    {
        { "repeated key", "is listed twice" },
        { "key repeated in another case", "is listed twice" },
        { "null key", "a resource without a path" },
        { "null children", null },
        { "null dependency", "has an empty dependency" },
        { "unknown pack in indices", "\"nosuchpack\", which is not a listed pack" },
        { "unknown pack in children", "\"nosuchpack\", which is not listed" },
        { "../ in indices", "\"../../../../tmp/x\", which is not a listed pack" },
        { Oversized, "more than the limit of 67108864" },
    };

    // 75 KB whose container states 512 MiB: refused from its header, before anything is allocated for it.
    private const string Oversized = "oversized container";

    private static byte[] Bomb()
    {
        var bomb = new byte[75 * 1024];
        byte[] header = [0x5D, 0x00, 0x00, 0x40, 0x00];
        header.CopyTo(bomb, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(bomb.AsSpan(5, 8), 512L << 20);
        new Random(7).NextBytes(bomb.AsSpan(13));
        return bomb;
    }

    private static void Spoil(string what, JsonObject index)
    {
        var abs = index["abs"]!.AsArray();
        var indices = index["indices"]!.AsArray();
        var first = indices[0]!.AsObject();
        switch (what)
        {
            case "repeated key": indices.Add(first.DeepClone()); break;
            case "key repeated in another case":
                var upper = first.DeepClone().AsObject();
                upper["k"] = first["k"]!.GetValue<string>().ToUpperInvariant();
                indices.Add(upper);
                break;
            case "null key": first["k"] = null; break;
            case "null children": foreach (var ab in abs) ab!["children"] = null; break;
            case "null dependency": abs[0]!["children"] = new JsonArray((JsonNode?)null); break;
            case "unknown pack in indices": first["v"] = "nosuchpack"; break;
            case "unknown pack in children": abs[0]!["children"] = new JsonArray("nosuchpack"); break;
            case "../ in indices":
                // The module's own entry, so that a hub following it would open the file outside the data folder.
                foreach (var entry in indices)
                    if (entry!["k"]!.GetValue<string>() == "x.bytes") entry["v"] = "../../../../tmp/x";
                break;
            default: throw new ArgumentException(what);
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_index_ends_in_a_box_or_is_harmless_and_a_later_good_version_installs(string what, string? fault)
    {
        using var install = new UpdateInstall();
        var indexPath = Path.Combine(install.ServerTree, "index.json");
        var good = File.ReadAllBytes(indexPath);
        if (what == Oversized)
        {
            File.WriteAllBytes(indexPath, Bomb());
        }
        else
        {
            var index = JsonNode.Parse(Zip7Helper.DecompressLZMA_TAMRO(good))!.AsObject();
            Spoil(what, index);
            File.WriteAllBytes(indexPath, Zip7Helper.CompressLZMA_TAMRO(Encoding.UTF8.GetBytes(index.ToJsonString())));
        }

        using (var app = install.Start())
        {
            if (fault == null)
            {
                app.Expect(GameStarted, Limit);
            }
            else
            {
                app.Expect("box.shown", Limit, e => e.Text("content") == IndexBox);
                var refusal = what == Oversized ? "reply.unreadable" : "index.refused";
                var field = what == Oversized ? "error" : "fault";
                Assert.True(app.HasEvent(refusal, e => e.Text(field)!.Contains(fault, StringComparison.Ordinal)), what + ": no refusal naming the fault\n" + app.StandardError);
                Assert.False(File.Exists(Path.Combine(install.Data, "index.json")) && File.ReadAllBytes(Path.Combine(install.Data, "index.json")).AsSpan().SequenceEqual(File.ReadAllBytes(indexPath)),
                    what + ": the refused index was saved");
            }
            // No routine died of the content (an exception would have logged its stack).
            Assert.DoesNotContain("\n   at ", app.StandardError);
        }

        // The server mended, with a version above the one the hostile index came with.
        File.WriteAllBytes(indexPath, good);
        var versionPath = Path.Combine(install.ServerTree, "version.json");
        var version = GF1.XPath.LoadJsonObject_TAMRO<GameVersion>(versionPath, false)!;
        version.resource += 1;
        Assert.True(GF1.XPath.SaveJsonObject_TAMRO(version, versionPath, false));

        using (var app = install.Start())
        {
            Assert.True(install.WaitUpToDate(app, Limit, out var why), what + ": " + why + "\n" + app.StandardError);
            app.Expect(GameStarted, Limit);
        }
    }
}
