using Microsoft.AspNetCore.Http;

namespace ContentServer;

/// <summary>How to start a <see cref="ContentWebServer"/>.</summary>
public sealed record ContentServerOptions
{
    /// <summary>The content folder made by the content tool.</summary>
    public required string ContentFolder { get; init; }

    /// <summary>The address to listen on; loopback unless asked otherwise.</summary>
    public string Host { get; init; } = "127.0.0.1";

    /// <summary>
    /// The root address the remote configuration reply names (a server reached through a proxy or by a host
    /// name); none: the address the server is bound to, or for a wildcard bind the local address a request
    /// arrived on. What a client says in its Host header is never used.
    /// </summary>
    public Uri? PublicAddress { get; init; }

    /// <summary>The port; 0 takes a free one (read it back from <see cref="ContentWebServer.BaseAddress"/>).</summary>
    public int Port { get; init; }

    /// <summary>Start, stop and failure lines (not one per request); null keeps quiet.</summary>
    public Action<string>? Log { get; init; }

    /// <summary>
    /// Runs before the server's own handling of every request; call the next delegate to go on. For tests
    /// that need a slow, broken or counted reply.
    /// </summary>
    public Func<HttpContext, RequestDelegate, Task>? Intercept { get; init; }
}
