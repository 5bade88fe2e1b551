public static partial class Zip7Helper
{
    /// <summary>
    /// The compressed input as the decoder sees it. The decoder reads 0xFF bytes past the end of
    /// its input rather than stopping, so a truncated stream would decode garbage up to the stated
    /// length; this stream fails instead the moment the decoder asks for a byte that is not there.
    /// </summary>
    private sealed class StrictInput : Stream
    {
        private readonly Stream _inner;

        public StrictInput(Stream inner) => _inner = inner;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            int n = _inner.Read(buffer);
            if (n == 0 && buffer.Length > 0)
                throw EndedEarly();
            return n;
        }

        public override int ReadByte()
        {
            int b = _inner.ReadByte();
            return b >= 0 ? b : throw EndedEarly();
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
                _inner.Dispose();
            base.Dispose(disposing);
        }

        private static InvalidDataException EndedEarly() =>
            new("The LZMA stream ends before the length its container states.");
    }
}
