namespace Engine;

/// <summary>
/// Carries out the transfer of one <see cref="WebRequest"/>. The returned task may already be complete; it
/// never fails: every fault is an outcome. Cancelling the token (a dispose or a time-out) ends the transfer
/// as <see cref="WebRequestResult.Aborted"/> and lets go of its connection.
/// </summary>
internal interface IWebTransport
{
    Task<FetchOutcome> FetchAsync(string url, CancellationToken token);
}
