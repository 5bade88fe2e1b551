namespace Engine;

/// <summary>What the transport got for one request: the result, the status and the body (null when none).</summary>
internal readonly record struct FetchOutcome(WebRequestResult Result, int Status, byte[]? Body, string? Error)
{
    public static FetchOutcome Aborted => new(WebRequestResult.Aborted, 0, null, "aborted");

    /// <summary>No reply: the connection failed for <paramref name="error"/>.</summary>
    public static FetchOutcome Failed(string error) => new(WebRequestResult.ConnectionError, 0, null, error);

    /// <summary>A whole reply: a success for a 2xx status, else a protocol error that keeps its body.</summary>
    public static FetchOutcome Reply(int status, byte[] body, string? reason = null) => status is >= 200 and <= 299
        ? new(WebRequestResult.Success, status, body, null)
        : new(WebRequestResult.ProtocolError, status, body, reason == null ? "HTTP " + status : "HTTP " + status + " " + reason);
}
