/*
 * Drives WebTransport through replies that never start, stop half way or trickle, without waiting
 * in real time. Line stands in for the network as the HttpClient's handler, and FakeTimeProvider
 * moves only when a test advances it. The tests take turns with the transport: take Line.Waiting,
 * do what leads to the next wait, await it, then advance the clock. Without that hand-over the
 * clock could jump before the transport has begun to wait, and the limit would be measured from
 * the wrong moment.
 */
using System.Net;
using System.Threading.Channels;
using Microsoft.Extensions.Time.Testing;

namespace Engine.Tests.Net;

/// <summary>
/// The real transport's stall limit on a fake clock, over a line that the test feeds by hand: headers and body
/// bytes arrive only when the test sends them.
/// </summary>
public sealed class StallTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);
    private readonly FakeTimeProvider _time = new();
    private readonly Line _line = new();
    private readonly HttpClient _client;
    /// <summary>
    /// The transport reads it through a delegate, so a test may change it before it fetches.
    /// </summary>
    private TimeSpan _limit = Limit;

    /// <summary>
    /// The client's own time-out is switched off, which leaves the transport's limit and the
    /// caller's token as the ways to end a silent fetch.
    /// </summary>
    public StallTests() => _client = new HttpClient(_line) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    public void Dispose() => _client.Dispose();

    private Task<FetchOutcome> Fetch(CancellationToken token = default) =>
        new WebTransport(_client, _time, () => _limit).FetchAsync("http://line.test/pack?1", token);

    /// <summary>The server side: the reply comes when <see cref="Answer"/> is called, its body as <see cref="Feed"/> gives it.</summary>
    private sealed class Line : HttpMessageHandler
    {
        /// <summary>
        /// Continuations run asynchronously, so Answer returns to the test at once instead of
        /// running the transport's code inside SetResult.
        /// </summary>
        private readonly TaskCompletionSource<HttpResponseMessage> _reply = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// Holds body chunks until they are read; a null stands for the end of the body.
        /// </summary>
        private readonly Channel<byte[]?> _bytes = Channel.CreateUnbounded<byte[]?>();
        private TaskCompletionSource _waiting = New();

        /// <summary>Completes when the transport waits for the next thing on the line (the reply, then each read).</summary>
        public Task Waiting => Volatile.Read(ref _waiting).Task;

        private static TaskCompletionSource New() => new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>
        /// The fresh source goes in before the old one completes. A test woken by the old one
        /// therefore finds the next wait in Waiting, not the one just over. It also means a test
        /// must take Waiting before the step that causes the wait, or it would hold a later one.
        /// </summary>
        private void Wait()
        {
            var waiting = Volatile.Read(ref _waiting);
            Volatile.Write(ref _waiting, New());
            waiting.TrySetResult();
        }

        /// <summary>
        /// Without a length the transport learns of the end only from a read that gives 0 bytes;
        /// with one it can tell from the count.
        /// </summary>
        public void Answer(long? length = null)
        {
            var content = new StreamContent(new Body(this));
            if (length != null) content.Headers.ContentLength = length;
            _reply.SetResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = content });
        }

        public void Feed(params byte[] bytes) => _bytes.Writer.TryWrite(bytes);

        public void End() => _bytes.Writer.TryWrite(null);

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
        {
            Wait();
            return _reply.Task.WaitAsync(token);
        }

        private sealed class Body(Line line) : Stream
        {
            /// <summary>
            /// The rest of a chunk that was larger than the reader's buffer, handed out by the
            /// following reads.
            /// </summary>
            private byte[] _left = [];

            public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken token = default)
            {
                // Only a read that finds nothing left counts as waiting. A chunk of 3 bytes read
                // with a buffer of 2 gives 2, then 1, and signals once, so the tests can count
                // chunks whatever buffer size the transport uses.
                if (_left.Length == 0)
                {
                    line.Wait();
                    _left = await line._bytes.Reader.ReadAsync(token).ConfigureAwait(false) ?? [];
                    // A null from End, or an empty chunk, becomes the 0 bytes by which a stream
                    // tells its end.
                    if (_left.Length == 0) return 0;
                }
                var n = Math.Min(buffer.Length, _left.Length);
                _left.AsMemory(0, n).CopyTo(buffer);
                _left = _left[n..];
                return n;
            }

            public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken token) =>
                ReadAsync(buffer.AsMemory(offset, count), token).AsTask();

            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override bool CanRead => true;
            public override bool CanSeek => false;
            public override bool CanWrite => false;
            public override long Length => throw new NotSupportedException();
            public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
            public override void Flush() { }
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();
            public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        }
    }

    /// <summary>
    /// The 20 s are real time: a fetch that never ends fails the test instead of hanging the run.
    /// </summary>
    private static async Task<FetchOutcome> Ended(Task<FetchOutcome> fetch) => await fetch.WaitAsync(TimeSpan.FromSeconds(20));

    /// <summary>The fetch is still waiting a moment before the limit and fails as stalled at it.</summary>
    private async Task AssertStallsAtTheLimit(Task<FetchOutcome> fetch)
    {
        // At 29.999 s the fetch must still be open; the last millisecond reaches the limit of 30 s
        // exactly.
        _time.Advance(Limit - TimeSpan.FromMilliseconds(1));
        Assert.False(fetch.IsCompleted);
        _time.Advance(TimeSpan.FromMilliseconds(1));
        var outcome = await Ended(fetch);
        Assert.Equal(WebRequestResult.ConnectionError, outcome.Result);
        Assert.Null(outcome.Body);
        Assert.Equal("stalled: nothing received for 30 s", outcome.Error);
    }

    [Fact]
    public async Task A_reply_whose_headers_never_come_fails_as_stalled_at_the_limit()
    {
        var waiting = _line.Waiting;
        var fetch = Fetch();
        await waiting;
        await AssertStallsAtTheLimit(fetch);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(10L)]
    public async Task A_body_that_stops_arriving_fails_as_stalled_a_limit_after_its_last_byte(long? length)
    {
        var waiting = _line.Waiting;
        var fetch = Fetch();
        await waiting;
        var reading = _line.Waiting;
        _line.Answer(length);
        await reading;
        // This is the wait for the second read. Once it completes, the three bytes have been taken
        // and the silence after them has begun, so the limit counts from here.
        reading = _line.Waiting;
        _line.Feed(1, 2, 3);
        await reading;

        await AssertStallsAtTheLimit(fetch);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(6L)]
    public async Task A_slow_reply_that_keeps_sending_is_never_cut_off(long? length)
    {
        var waiting = _line.Waiting;
        var fetch = Fetch();
        await waiting;
        // 29 s pass before the headers and 29 s before each of the six bytes, 203 s in all. No
        // single gap reaches 30 s, so a limit on the whole transfer would fail here while one on
        // silence does not.
        _time.Advance(Limit - TimeSpan.FromSeconds(1));
        var reading = _line.Waiting;
        _line.Answer(length);
        for (byte i = 0; i < 6; i++)
        {
            await reading;
            _time.Advance(Limit - TimeSpan.FromSeconds(1));
            reading = _line.Waiting;
            _line.Feed(i);
        }
        // With a stated length of 6 the body is complete after the sixth byte; without one the
        // transport reads again and has to be told the end.
        if (length == null)
        {
            await reading;
            _line.End();
        }

        var outcome = await Ended(fetch);
        Assert.Equal(WebRequestResult.Success, outcome.Result);
        Assert.Equal(new byte[] { 0, 1, 2, 3, 4, 5 }, outcome.Body);
    }

    [Fact]
    public async Task Without_a_limit_a_silent_line_waits_and_a_cancel_is_an_abort_not_a_stall()
    {
        _limit = System.Threading.Timeout.InfiniteTimeSpan;
        using var cancel = new CancellationTokenSource();
        var waiting = _line.Waiting;
        var fetch = Fetch(cancel.Token);
        await waiting;
        _time.Advance(TimeSpan.FromHours(1));
        Assert.False(fetch.IsCompleted);

        cancel.Cancel();
        var outcome = await Ended(fetch);
        // The caller's token ended the fetch, so it must be told apart from a stall, which gives
        // ConnectionError.
        Assert.Equal(WebRequestResult.Aborted, outcome.Result);
        Assert.Null(outcome.Body);
    }
}
