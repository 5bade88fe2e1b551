/*
 * Decodes and encodes LZMA-alone data in memory by calling the system's liblzma. Decode and Encode
 * each set up a zeroed stream with the matching coder and pass it to Pump, which pins the buffers,
 * runs the coder to its end and releases its native state. Check turns a failed set-up into an
 * exception, and Available tells whether the library can be loaded at all.
 */
using System.Runtime.InteropServices;

namespace Bench;

/// <summary>The system liblzma, as the yardstick for the container's coder (bench only).</summary>
internal static class FoundationLiblzma
{
    private const string Library = "liblzma.so.5";
    private const int Run = 0;
    /// <summary>
    /// Tells lzma_code that the whole input is already in the buffer and no more will follow.
    /// </summary>
    private const int Finish = 3;
    private const int Ok = 0;
    private const int StreamEnd = 1;

    /// <summary>
    /// Must match the native lzma_stream field for field, since liblzma reads and writes it in
    /// place. A zeroed value is the state it expects before the first set-up call.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct LzmaStream
    {
        public IntPtr NextIn;
        public nuint AvailIn;
        public ulong TotalIn;
        public IntPtr NextOut;
        public nuint AvailOut;
        public ulong TotalOut;
        public IntPtr Allocator;
        public IntPtr Internal;
        /// <summary>
        /// The reserved fields are not used here but give the struct its full native size.
        /// </summary>
        public IntPtr Reserved1, Reserved2, Reserved3, Reserved4;
        public ulong ReservedInt1, ReservedInt2;
        public nuint ReservedInt3, ReservedInt4;
        public int ReservedEnum1, ReservedEnum2;
    }

    [DllImport(Library, EntryPoint = "lzma_alone_decoder")]
    private static extern int AloneDecoder(ref LzmaStream strm, ulong memlimit);

    [DllImport(Library, EntryPoint = "lzma_alone_encoder")]
    private static extern int AloneEncoder(ref LzmaStream strm, IntPtr options);

    /// <summary>
    /// The native result is one byte wide, hence the U1 marshalling, and true means failure.
    /// </summary>
    [DllImport(Library, EntryPoint = "lzma_lzma_preset")]
    [return: MarshalAs(UnmanagedType.U1)]
    private static extern bool LzmaPreset(IntPtr options, uint preset);

    [DllImport(Library, EntryPoint = "lzma_code")]
    private static extern int Code(ref LzmaStream strm, int action);

    [DllImport(Library, EntryPoint = "lzma_end")]
    private static extern void End(ref LzmaStream strm);

    /// <summary>Decodes a container of the launcher's format (the LZMA-alone header with a known size).</summary>
    public static byte[] Decode(byte[] container, int length)
    {
        var strm = default(LzmaStream);
        // The largest limit switches off liblzma's memory check.
        Check(AloneDecoder(ref strm, ulong.MaxValue), "lzma_alone_decoder");
        // One spare byte: liblzma wants room to write even when nothing is left.
        var output = new byte[length + 1];
        Pump(ref strm, container, output, out int written);
        if (written != length)
            throw new InvalidOperationException($"liblzma gave {written} of {length} bytes");
        // The array is one byte longer than the data, so callers must slice it to the length they
        // asked for.
        return output;
    }

    /// <summary>Encodes with the container's coder settings (4 MiB dictionary, 32 fast bytes, BT4); liblzma adds an end marker.</summary>
    public static byte[] Encode(byte[] input)
    {
        // lzma_options_lzma: dict_size at 0, nice_len at 36 on 64-bit.
        IntPtr options = Marshal.AllocHGlobal(256);
        try
        {
            // AllocHGlobal does not clear the memory, so it is zeroed before liblzma sees it.
            for (int i = 0; i < 256; i += 4)
                Marshal.WriteInt32(options, i, 0);
            if (LzmaPreset(options, 6))
                throw new InvalidOperationException("lzma_lzma_preset failed");
            // The overrides come after the preset, which would otherwise overwrite them.
            Marshal.WriteInt32(options, 0, 1 << 22);
            Marshal.WriteInt32(options, 36, 32);
            var strm = default(LzmaStream);
            Check(AloneEncoder(ref strm, options), "lzma_alone_encoder");
            // Leaves room for data that does not shrink: 5,000,000 input bytes get 7,565,536. Pump
            // throws if even that fills up.
            var output = new byte[input.Length + input.Length / 2 + 65536];
            Pump(ref strm, input, output, out int written);
            return output.AsSpan(0, written).ToArray();
        }
        finally
        {
            Marshal.FreeHGlobal(options);
        }
    }

    private static void Pump(ref LzmaStream strm, byte[] input, byte[] output, out int written)
    {
        // Pinned for the whole loop because the stream holds raw addresses between calls, and the
        // garbage collector must not move the arrays.
        var inHandle = GCHandle.Alloc(input, GCHandleType.Pinned);
        var outHandle = GCHandle.Alloc(output, GCHandleType.Pinned);
        try
        {
            strm.NextIn = inHandle.AddrOfPinnedObject();
            strm.AvailIn = (nuint)input.Length;
            strm.NextOut = outHandle.AddrOfPinnedObject();
            strm.AvailOut = (nuint)output.Length;
            while (true)
            {
                int ret = Code(ref strm, Finish);
                if (ret == StreamEnd)
                    break;
                if (ret != Ok)
                    throw new InvalidOperationException($"lzma_code returned {ret}");
                // Ok without StreamEnd means there is more to do, which cannot succeed with no
                // output room left.
                if (strm.AvailOut == 0)
                    throw new InvalidOperationException("liblzma output buffer full");
            }
            written = (int)strm.TotalOut;
        }
        finally
        {
            // Runs on failure too, since the coder's native memory is not garbage collected.
            End(ref strm);
            inHandle.Free();
            outHandle.Free();
        }
    }

    private static void Check(int ret, string what)
    {
        if (ret != Ok)
            throw new InvalidOperationException($"{what} returned {ret}");
    }

    /// <summary>
    /// The library is loaded at the first native call, so setting up a decoder is enough of a
    /// probe. A missing library gives false; a failed set-up still throws.
    /// </summary>
    public static bool Available()
    {
        try
        {
            var strm = default(LzmaStream);
            Check(AloneDecoder(ref strm, ulong.MaxValue), "probe");
            End(ref strm);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }
}
