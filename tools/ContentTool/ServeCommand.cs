/*
 * Runs a content web server over a folder until the command is cancelled. The command's action
 * passes its parsed options to RunAsync, which checks the public address, starts the server,
 * prints its addresses and then waits. The result is 1 when the address or the start fails, and 0
 * after a normal stop.
 */
using System.CommandLine;
using ContentServer;

namespace ContentTool;

/// <summary>"serve FOLDER [--host ADDRESS] [--port N] [--public-address URL]": serves a content folder over HTTP until Ctrl+C.</summary>
public static class ServeCommand
{
    /// <summary>The port when none is given; the app's built-in bootstrap configuration names it.</summary>
    public const int DefaultPort = 8480;

    public static Command Create()
    {
        var folder = new Argument<DirectoryInfo>("folder") { Description = "Content folder made by the content tool" };
        var host = new Option<string>("--host")
        {
            Description = "Address to listen on (127.0.0.1 by default; 0.0.0.0 for every interface)",
            DefaultValueFactory = _ => "127.0.0.1",
        };
        var port = new Option<int>("--port")
        {
            Description = $"Port to listen on ({DefaultPort} by default; 0 takes a free one)",
            DefaultValueFactory = _ => DefaultPort,
        };
        var publicAddress = new Option<string?>("--public-address")
        {
            Description = "Root address that the remote configuration reply names (default: the address listened on)",
        };
        var command = new Command("serve", "Serve a content folder: the remote configuration reply, android/ and version/notice/")
        {
            folder, host, port, publicAddress,
        };
        command.SetAction((parse, cancel) => RunAsync(
            parse.GetValue(folder)!.FullName, parse.GetValue(host)!, parse.GetValue(port), parse.GetValue(publicAddress),
            parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error, cancel));
        return command;
    }

    private static async Task<int> RunAsync(string folder, string host, int port, string? publicAddress, TextWriter output, TextWriter error, CancellationToken cancel)
    {
        ContentWebServer server;
        Uri? publicUri = null;
        // Without the option publicUri stays null, which leaves the choice of address to the
        // server; a text such as "cdn/game" is not absolute and ends the command before anything
        // starts.
        if (publicAddress != null && !Uri.TryCreate(publicAddress, UriKind.Absolute, out publicUri))
        {
            error.WriteLine("error: --public-address is not an absolute address: " + publicAddress);
            return 1;
        }
        // Only the start is guarded, so an expected failure such as a port already in use becomes
        // one error line and exit code 1.
        try
        {
            server = await ContentWebServer.StartAsync(new ContentServerOptions
            {
                ContentFolder = folder,
                Host = host,
                Port = port,
                PublicAddress = publicUri,
                Log = error.WriteLine,
            }, cancel);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or ArgumentException)
        {
            error.WriteLine("error: " + ex.Message);
            return 1;
        }
        await using (server)
        {
            // The addresses are read from the running server and not built from the options, since
            // with port 0 the real port is known only after the start.
            output.WriteLine($"Remote configuration: {server.ReplyAddress}");
            output.WriteLine($"Resources:            {new Uri(server.BaseAddress, ContentLayout.ResourceFolder + "/")}");
            output.WriteLine("Press Ctrl+C to stop.");
            // Flushed before the endless wait, so a script reading redirected output gets the
            // addresses at once.
            await output.FlushAsync(cancel);
            // Cancellation is the normal way out of this wait; catching it lets the server be
            // disposed and the command return 0.
            try { await Task.Delay(Timeout.Infinite, cancel); }
            catch (OperationCanceledException) { }
        }
        return 0;
    }
}
