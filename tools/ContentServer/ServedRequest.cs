namespace ContentServer;

/// <summary>One request the server answered: method, path with query, and status.</summary>
public sealed record ServedRequest(string Method, string Path, string Query, int Status);
