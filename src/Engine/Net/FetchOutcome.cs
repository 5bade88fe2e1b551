namespace Engine;

/// <summary>What the transport got for one request: the result, the status and the body (null when none).</summary>
internal readonly record struct FetchOutcome(WebRequestResult Result, int Status, byte[]? Body, string? Error);
