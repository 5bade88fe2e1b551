using System.Buffers.Binary;
using System.Text;

namespace Launcher.Tests.Foundation;

public class IndexFileTests
{
    private static byte[] Header(long statedLength)
    {
        var header = new byte[13];
        header[0] = 0x5D;
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(5), statedLength);
        return header;
    }

    [Theory]
    [InlineData(null, (64L << 20) + 1)]
    [InlineData(1000L, 1001L)]
    public void An_index_stating_more_than_its_limit_is_refused_before_anything_is_decoded(long? setting, long stated)
    {
        using var platform = setting is { } limit ? new TestPlatform(("index.maxLength", limit)) : new TestPlatform();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => ContentJson.ParseIndex(Header(stated)));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20, "the stated length was allocated");
        Assert.Contains("limit", e.Message);
    }

    [Fact]
    public void An_index_within_its_limit_is_read_from_its_bytes_with_or_without_a_byte_order_mark()
    {
        using var platform = new TestPlatform();
        var json = "{\"abs\":[{\"name\":\"ui\",\"hash\":\"h\",\"size\":3,\"persistent\":false,\"children\":[]}],\"indices\":[{\"k\":\"a.png\",\"v\":\"ui\"}]}";
        foreach (var prefix in new[] { "", "\uFEFF" })
        {
            var index = ContentJson.ParseIndex(Zip7Helper.CompressLZMA_TAMRO(Encoding.UTF8.GetBytes(prefix + json)))!;
            Assert.Equal("ui", index.abs.Single().name);
            Assert.Equal("ui", index.indexMap["a.png"]);
        }
    }
}
