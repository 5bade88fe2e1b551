using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Primitives;

namespace ContentServer;

/// <summary>
/// The content folder's files, with nothing reached through a symbolic link below the folder: a link could
/// point anywhere on the machine. The inner provider already refuses "..", rooted paths and dot or hidden files,
/// except for the packs themselves: a pack may be named ".x", and a launcher that lists it must get it.
/// </summary>
internal sealed class ContainedFileProvider(string root) : IFileProvider, IDisposable
{
    private static readonly string PackFolderPath = "/" + ContentLayout.ResourceFolder + "/" + ContentLayout.PackFolder + "/";

    private readonly PhysicalFileProvider _inner = new(root, ExclusionFilters.Sensitive);
    private readonly PhysicalFileProvider _packs = new(root, ExclusionFilters.None);
    private readonly string _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));

    public IFileInfo GetFileInfo(string subpath)
    {
        var info = (IsPack(subpath) ? _packs : _inner).GetFileInfo(subpath);
        return info.Exists && !Contained(info.PhysicalPath) ? new NotFoundFileInfo(subpath) : info;
    }

    public IDirectoryContents GetDirectoryContents(string subpath)
    {
        var contents = _inner.GetDirectoryContents(subpath);
        if (!contents.Exists) return contents;
        var path = Path.Combine(_root, subpath.TrimStart('/', '\\'));
        return Contained(path) ? contents : NotFoundDirectoryContents.Singleton;
    }

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    /// <summary>A file directly in the pack folder, whatever its name.</summary>
    private static bool IsPack(string subpath) =>
        subpath.StartsWith(PackFolderPath, StringComparison.Ordinal)
        && subpath.Length > PackFolderPath.Length
        && subpath.AsSpan(PackFolderPath.Length).IndexOfAny('/', '\\') < 0;

    /// <summary>Whether the path lies below the root with no link among its parts (the root itself may be one).</summary>
    private bool Contained(string? physicalPath)
    {
        if (physicalPath == null) return false;
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(physicalPath));
        if (full == _root) return true;
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return false;
        for (var part = full; part.Length > _root.Length; part = Path.GetDirectoryName(part)!)
        {
            FileSystemInfo entry = Directory.Exists(part) ? new DirectoryInfo(part) : new FileInfo(part);
            if (entry.LinkTarget != null) return false;
        }
        return true;
    }

    public void Dispose()
    {
        _inner.Dispose();
        _packs.Dispose();
    }
}
