using System.Net.Sockets;
using System.Text;
using ContentServer;

namespace Tools.Tests.Server;

/// <summary>A small content folder in a temporary place, with a file beside it that must never be served.</summary>
internal sealed class ContentFolderFixture : IDisposable
{
    public static readonly byte[] Pack = Enumerable.Range(0, 70_000).Select(i => (byte)(i * 31 % 251)).ToArray();

    public ContentFolderFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "content-server-test-" + Guid.NewGuid().ToString("N"));
        Folder = Path.Combine(Root, "content");
        Write("android/version.json", "{\"main\":1,\"program\":0,\"resource\":3,\"time\":\"t\"}");
        Write("android/index.json", [0x5D, 0, 0, 0x40, 0]);
        Write("android/ab/pack1", Pack);
        Write("android/ab/empty", []);
        Write("android/ab/.dotpack", Pack[..100]);
        Write("android/.hidden", "hidden");
        Write("version/notice/index.html", "<html>公告</html>");
        Write("version/notice/a.html", "<p>a</p>");
        Write("private.txt", "not served");
        File.WriteAllText(Path.Combine(Root, "outside.txt"), "outside");
    }

    public string Root { get; }
    public string Folder { get; }

    public void Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    public void Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(Folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public Task<ContentWebServer> StartAsync(Func<ContentServerOptions, ContentServerOptions>? tune = null)
    {
        var options = new ContentServerOptions { ContentFolder = Folder };
        return ContentWebServer.StartAsync(tune?.Invoke(options) ?? options);
    }

    /// <summary>Sends one request line exactly as written (no client-side clean-up of the path) and reads the reply.</summary>
    public static async Task<(int Status, string Body)> RawAsync(Uri server, string target, string method = "GET", string? host = null)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(server.Host, server.Port);
        await using var stream = tcp.GetStream();
        var head = $"{method} {target} HTTP/1.1\r\nHost: {host ?? server.Authority}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var reply = await reader.ReadToEndAsync();
        var status = int.Parse(reply.Split(' ', 3)[1], System.Globalization.CultureInfo.InvariantCulture);
        var split = reply.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        return (status, split < 0 ? "" : reply[(split + 4)..]);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
