/*
 * Runs the serve command in process, as a user would from a shell, and stops it through a
 * cancellation token. Run returns the command's task without waiting, so a test can talk to the
 * server while it is up. The address is known only from the printed output, which the test polls.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Text.RegularExpressions;
using ContentTool;

namespace Tools.Tests.Server;

public sealed class ServeCommandTests : IDisposable
{
    private readonly ContentFolderFixture _content = new();
    private readonly StringWriter _output = new();
    private readonly StringWriter _error = new();

    public void Dispose() => _content.Dispose();

    private Task<int> Run(CancellationToken cancel, params string[] args)
    {
        var root = new RootCommand { ServeCommand.Create() };
        // The wrappers serialise the command's writes; the tests read the text back from the
        // writers underneath.
        var config = new InvocationConfiguration { Output = TextWriter.Synchronized(_output), Error = TextWriter.Synchronized(_error) };
        return root.Parse(["serve", .. args]).InvokeAsync(config, cancel);
    }

    [Fact]
    public async Task Serve_prints_the_reply_address_serves_until_cancelled_and_exits_cleanly()
    {
        using var cancel = new CancellationTokenSource();
        // Port 0 asks the system for a free port, so the real one has to be read from the output.
        var run = Run(cancel.Token, _content.Folder, "--port", "0");

        var watch = Stopwatch.StartNew();
        Match address;
        while (!(address = Regex.Match(_output.ToString(), @"Remote configuration: (\S+)")).Success)
        {
            // A command that has already ended will print no address, so this fails at once with
            // its error text and does not wait out the 20 seconds.
            Assert.False(run.IsCompleted, _error.ToString());
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "no address printed");
            await Task.Delay(10);
        }
        var reply = new Uri(address.Groups[1].Value);
        using var http = new HttpClient();
        Assert.Contains("\"infos\"", await http.GetStringAsync(reply));
        // The relative path replaces the last segment of the reply's address, so the pack is
        // looked up beside remote-config.json.
        Assert.Equal(ContentFolderFixture.Pack, await http.GetByteArrayAsync(new Uri(reply, "android/ab/pack1")));

        cancel.Cancel();
        // Cancelling is the normal way to end, so it must give 0 and not an error code. The await
        // also proves that the command returns.
        Assert.Equal(0, await run);
    }

    [Fact]
    public async Task Serve_with_a_missing_folder_fails_with_a_clear_message()
    {
        // The token can never be cancelled, so the command has to end by itself.
        var code = await Run(CancellationToken.None, Path.Combine(_content.Root, "nope"), "--port", "0");

        Assert.Equal(1, code);
        Assert.Contains("Content folder not found", _error.ToString());
    }
}
