using Xunit.Abstractions;
using Xunit.Sdk;

namespace EndToEnd.Tests.Harness;

/// <summary>
/// One console line for a group of tests that will skip because a program is missing: a skip reason alone
/// shows only at a higher verbosity, a diagnostic message at the default one (xunit.runner.json turns them on).
/// </summary>
public static class SkipNotice
{
    public const string InstallScript = "tools/ci/install-deps.sh";

    public static void Report(IMessageSink sink, string group, string reason, params string[] debianPackages)
    {
        ArgumentNullException.ThrowIfNull(sink);
        sink.OnMessage(new DiagnosticMessage(
            $"skipping {group}: {reason}; install the Debian packages {string.Join(' ', debianPackages)}, or run {InstallScript}"));
    }
}
