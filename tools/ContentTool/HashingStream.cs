/*
 * Passes written bytes on to an inner stream while feeding the same bytes to an incremental hash,
 * so digest and size come from one pass over the data. Call HashText once, after the last write:
 * it resets the hash, so a second call would cover only bytes written since.
 */
using System.Security.Cryptography;

namespace ContentTool;

/// <summary>A write-only stream that hashes what passes through it on the way to the inner stream.</summary>
internal sealed class HashingStream(Stream inner) : Stream
{
    private readonly IncrementalHash _hash = PackDigest.CreateHasher();

    public long Written { get; private set; }

    /// <summary>The content digest of everything written, in the index's form.</summary>
    public string HashText() => PackDigest.Text(_hash.GetHashAndReset());

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        // Both the hash and the inner stream get the same span; the count grows only once the
        // inner write has returned.
        _hash.AppendData(buffer);
        inner.Write(buffer);
        Written += buffer.Length;
    }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => Written;
    public override long Position { get => Written; set => throw new NotSupportedException(); }
    public override void Flush() => inner.Flush();
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        // Only the hash is released here; the inner stream stays open and remains its owner's to
        // close.
        if (disposing) _hash.Dispose();
        base.Dispose(disposing);
    }
}
