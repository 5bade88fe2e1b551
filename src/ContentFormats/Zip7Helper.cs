using System.Buffers.Binary;
using Engine;
using SharpCompress.Compressors.LZMA;

/// <summary>
/// The LZMA container: 5 coder property bytes, the unpacked length as a little-endian 64-bit
/// integer, then the LZMA stream of exactly that many bytes without end marker.
/// </summary>
public static partial class Zip7Helper
{
    private const int HeaderSize = 13;
    private const int PropertiesSize = 5;
    private const int DictionarySize = 1 << 22;
    private const int FastBytes = 32;
    // (pb * 5 + lp) * 9 + lc stays below this for every valid property byte.
    private const int PropertiesByteLimit = 9 * 5 * 5;
    private const long DefaultMaxLength = 512L * 1024 * 1024;

    /// <summary>Key of the build setting that caps the unpacked length.</summary>
    internal const string MaxLengthKey = "lzma.maxLength";

    /// <summary>The largest unpacked length a container may state (build setting "lzma.maxLength", 512 MiB by default).</summary>
    internal static long MaxLength
    {
        get
        {
            long limit = Platform.Settings.GetLong(MaxLengthKey, DefaultMaxLength);
            if (limit < 0)
                limit = DefaultMaxLength;
            return Math.Min(limit, Array.MaxLength);
        }
    }

    public static byte[] CompressLZMA_TAMRO(byte[] src)
    {
        ArgumentNullException.ThrowIfNull(src);
        using var input = new MemoryStream(src, writable: false);
        using var output = new MemoryStream(src.Length / 4 + 64);
        Compress(input, output);
        return output.ToArray();
    }

    /// <summary>The bytes packed in a container; a damaged, truncated or implausible container fails with <see cref="InvalidDataException"/>.</summary>
    public static byte[] DecompressLZMA_TAMRO(byte[] src) => DecompressLZMA_TAMRO(src, MaxLength);

    /// <summary>As <see cref="DecompressLZMA_TAMRO(byte[])"/>, refusing before any output is allocated a stated length above <paramref name="maxLength"/> as well.</summary>
    internal static byte[] DecompressLZMA_TAMRO(byte[] src, long maxLength)
    {
        ArgumentNullException.ThrowIfNull(src);
        long length = CheckHeader(src, Math.Min(maxLength, MaxLength));
        if (length == 0)
            return Array.Empty<byte>();

        byte[] properties = DecoderProperties(src, length);
        using var input = new StrictInput(new MemoryStream(src, HeaderSize, src.Length - HeaderSize, writable: false));
        // A damaged header may claim far more than its stream can hold: the whole buffer is taken
        // at once only when the claim is plausible for the input's size, else it grows with what
        // is really decoded.
        long plausible = (long)(src.Length - HeaderSize) * 64 + 65536;
        if (length <= plausible)
        {
            var buffer = new byte[length];
            using var exact = new MemoryStream(buffer, writable: true);
            Decode(properties, input, exact, length);
            return buffer;
        }
        using var growing = new MemoryStream((int)Math.Min(plausible, length));
        Decode(properties, input, growing, length);
        return growing.ToArray();
    }

    public static void CompressFileLZMA(string inFile, string outFile)
    {
        using var input = new FileStream(inFile, FileMode.Open, FileAccess.Read);
        using var output = new FileStream(outFile, FileMode.Create, FileAccess.Write);
        Compress(input, output);
    }

    private static void Compress(Stream? input, Stream? output)
    {
        if (input == null || output == null)
            return;
        long length = input.Length - input.Position;
        var encoderProperties = new LzmaEncoderProperties(eos: false, DictionarySize, FastBytes);
        using var encoder = LzmaStream.Create(encoderProperties, false, output);
        Span<byte> header = stackalloc byte[HeaderSize];
        encoder.Properties.AsSpan(0, PropertiesSize).CopyTo(header);
        BinaryPrimitives.WriteInt64LittleEndian(header.Slice(PropertiesSize), length);
        output.Write(header);
        input.CopyTo(encoder);
    }

    private static void Decompress(Stream? input, Stream? output)
    {
        if (input == null || output == null)
            return;
        var header = new byte[HeaderSize];
        try
        {
            input.ReadExactly(header, 0, PropertiesSize);
            input.ReadExactly(header, PropertiesSize, 8);
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException("The LZMA container ends inside its 13-byte header.", e);
        }
        long length = CheckHeader(header, MaxLength);
        if (length > 0)
            Decode(DecoderProperties(header, length), new StrictInput(input), output, length);
    }

    /// <summary>The stated length, after the checks that come before any output is allocated.</summary>
    private static long CheckHeader(byte[] src, long limit)
    {
        if (src.Length < HeaderSize)
            throw new InvalidDataException($"The LZMA container holds {src.Length} bytes; its header alone needs {HeaderSize}.");
        if (src[0] >= PropertiesByteLimit)
            throw new InvalidDataException($"The LZMA container's property byte 0x{src[0]:X2} is not valid.");
        long length = BinaryPrimitives.ReadInt64LittleEndian(src.AsSpan(PropertiesSize, 8));
        if (length < 0)
            throw new InvalidDataException($"The LZMA container states a negative length ({length}).");
        if (length > limit)
            throw new InvalidDataException($"The LZMA container states {length} bytes, more than the limit of {limit}.");
        return length;
    }

    // No match reaches further back than the output already written, so a window larger than the
    // stated length is never needed; a damaged dictionary field then cannot force a huge one.
    private static byte[] DecoderProperties(byte[] header, long length)
    {
        var properties = new byte[PropertiesSize];
        header.AsSpan(0, PropertiesSize).CopyTo(properties);
        uint dictionary = BinaryPrimitives.ReadUInt32LittleEndian(properties.AsSpan(1));
        long window = Math.Max(Math.Min(dictionary, length), 4096);
        BinaryPrimitives.WriteUInt32LittleEndian(properties.AsSpan(1), (uint)window);
        return properties;
    }

    private static void Decode(byte[] properties, Stream input, Stream output, long length)
    {
        long start = output.Position;
        try
        {
            var decoder = new Decoder();
            decoder.SetDecoderProperties(properties);
            decoder.Code(input, output, -1, length, null);
        }
        catch (Exception e) when (e is not (OutOfMemoryException or InvalidDataException or IOException or ObjectDisposedException))
        {
            throw new InvalidDataException("The LZMA stream is damaged: " + e.Message, e);
        }
        if (output.Position - start != length)
            throw new InvalidDataException($"The LZMA stream gave {output.Position - start} of the {length} bytes its container states.");
    }
}
