using System.Diagnostics;
using System.Text;

namespace FF1;

/// <summary>Path-text rules (first dot against last dot, slash joins) and folder operations.</summary>
public class File
{
    /// <summary>The text before the FIRST '.'; "" for no path.</summary>
    public static string TrimExtension(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return "";
        int dot = path.IndexOf('.');
        return dot < 0 ? path : path.Substring(0, dot);
    }

    /// <summary>The text before the LAST '.'.</summary>
    public static string EnsureNameWithOutExtenision(string name)
    {
        int dot = name.LastIndexOf('.');
        return dot < 0 ? name : name.Substring(0, dot);
    }

    /// <summary><paramref name="name"/> + <paramref name="ext"/>, unless the extension occurs anywhere in the name already.</summary>
    public static string EnsureNameWithExtenision(string name, string ext)
    {
        if (string.IsNullOrEmpty(ext) || name.Contains(ext, StringComparison.Ordinal))
            return name;
        return name + ext;
    }

    public static string EnsureNameWithXML(string name) => EnsureNameWithExtenision(name, ".xml");

    public static bool WithExtension(string name, string[]? extensions)
    {
        if (extensions == null)
            return false;
        foreach (string ext in extensions)
        {
            if (name.EndsWith(ext, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    public static bool WithExtension(string name, HashSet<string>? extensions)
    {
        if (extensions == null || extensions.Count == 0)
            return false;
        string ext = Path.GetExtension(name);
        return ext.Length != 0 && extensions.Contains(ext.ToLowerInvariant());
    }

    /// <summary>Joins the parts with '/', then folds "//" into "/" in one pass.</summary>
    public static string CombineWithSlash(params string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var sb = new StringBuilder();
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0)
                sb.Append('/');
            sb.Append(args[i].Replace('\\', '/'));
        }
        return sb.ToString().Replace("//", "/");
    }

    /// <summary>Joins the parts with '/' where the text so far does not end with one; folds "//" only when asked.</summary>
    public static string CombineWithSlash(bool replace2SlashTo1, params string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var sb = new StringBuilder();
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0 && (sb.Length == 0 || sb[^1] != '/'))
                sb.Append('/');
            sb.Append(args[i].Replace('\\', '/'));
        }
        string joined = sb.ToString();
        return replace2SlashTo1 ? joined.Replace("//", "/") : joined;
    }

    /// <summary>Joins the parts with '\', then folds two backslashes into one in one pass.</summary>
    public static string CombineWithBSlash(params string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var sb = new StringBuilder();
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0)
                sb.Append('\\');
            sb.Append(args[i].Replace('/', '\\'));
        }
        return sb.ToString().Replace("\\\\", "\\");
    }

    public static void CreateDirectoryIfNotExist(string dir)
    {
        if (!Directory.Exists(dir))
            Directory.CreateDirectory(dir);
    }

    /// <summary>The files of a folder below <paramref name="datapath"/>, each without the data path's length of leading characters; null for a missing folder.</summary>
    public static string[]? GetFileWithOrvaneDataPath(string datapath, string path, string pattern, SearchOption option)
    {
        if (!path.StartsWith(datapath, StringComparison.Ordinal))
            path = CombineWithSlash(datapath, path);
        if (!Directory.Exists(path))
            return null;
        // The listed names start with the folder as given, so cutting the data path's length leaves the rest.
        string[] names = Directory.GetFiles(path, pattern, option);
        for (int i = 0; i < names.Length; i++)
            names[i] = names[i].Substring(Math.Min(datapath.Length, names[i].Length));
        return names;
    }

    /// <summary>Deletes a folder with everything in it, read-only files included.</summary>
    public static void DeleteFolder_TAMRO(string dir)
    {
        var folder = new DirectoryInfo(dir);
        // A link to a folder is removed as a link: what it points at is not ours to delete.
        if (folder.LinkTarget != null)
        {
            folder.Delete();
            return;
        }
        foreach (FileSystemInfo entry in folder.GetFileSystemInfos())
        {
            if (entry is DirectoryInfo sub)
            {
                DeleteFolder_TAMRO(sub.FullName);
                continue;
            }
            // A file link goes as a link; its attributes are those of its target, which is not ours to change.
            if (entry.LinkTarget == null && entry.Attributes.ToString().Contains("ReadOnly", StringComparison.Ordinal))
                entry.Attributes = FileAttributes.Normal;
            entry.Delete();
        }
        folder.Delete();
    }

    /// <summary>Recursive folder copy; a file that cannot be copied is logged and skipped.</summary>
    public static void CopyFloder_TAMRO(string src, string dest, bool includeSub, bool createNew, bool overWrite, string[]? ignoreExtensions)
    {
        string srcReal = RealPath(src);
        CopyFolder(src, srcReal, dest, includeSub, createNew, overWrite, ignoreExtensions, RealPath(dest), new List<string> { srcReal });
    }

    // Folders compare by their real paths (every link resolved), so no second name of a folder
    // gets past the checks. destRoot: the top destination, never copied into itself. chain: the
    // folders being copied on the way down; a sub-folder that is one of them or holds one is a
    // link back up and would recurse without end.
    private static void CopyFolder(string src, string srcReal, string dest, bool includeSub, bool createNew, bool overWrite, string[]? ignoreExtensions, string destRoot, List<string> chain)
    {
        if (!Directory.Exists(src))
        {
            Logger.LogError("File Does not Exist :" + src);
            return;
        }
        if (!Directory.Exists(dest))
        {
            Directory.CreateDirectory(dest);
        }
        else if (createNew)
        {
            // Emptying a destination that holds the source would delete the very files to copy.
            string destReal = RealPath(dest);
            if (SamePath(srcReal, destReal) || IsInside(srcReal, destReal))
                throw new ArgumentException($"The destination {dest} holds the source {src}; it cannot be emptied first.", nameof(dest));
            DeleteFolder_TAMRO(dest);
            Directory.CreateDirectory(dest);
        }

        foreach (string file in Directory.GetFiles(src))
        {
            if (ignoreExtensions != null && WithExtension(file, ignoreExtensions))
                continue;
            try
            {
                System.IO.File.Copy(file, Path.Combine(dest, Path.GetFileName(file)), overWrite);
            }
            catch (Exception e)
            {
                Logger.LogError(e.Message);
            }
        }

        if (!includeSub)
            return;
        foreach (string sub in Directory.GetDirectories(src))
        {
            string? link = new DirectoryInfo(sub).LinkTarget;
            string subReal = link == null ? Path.Combine(srcReal, Path.GetFileName(sub)) : RealPath(Path.GetFullPath(link, srcReal));
            if (SamePath(subReal, destRoot) || chain.Exists(c => SamePath(subReal, c) || IsInside(c, subReal)))
                continue;
            chain.Add(subReal);
            CopyFolder(sub, subReal, Path.Combine(dest, Path.GetFileName(sub)), true, createNew, overWrite, ignoreExtensions, destRoot, chain);
            chain.RemoveAt(chain.Count - 1);
        }
    }

    /// <summary>Shows the folder in the desktop's file browser, creating it first when missing.</summary>
    public static void OpenFloder_TAMRO(string path)
    {
        CreateDirectoryIfNotExist(path);
        StartOpener(OperatingSystem.IsWindows() ? "explorer.exe" : null, path);
    }

    /// <summary>Opens the file in the desktop's text editor.</summary>
    public static void OpenText_TAMRO(string path) => StartOpener(OperatingSystem.IsWindows() ? "notepad++.exe" : null, path);

    private static void StartOpener(string? windowsProgram, string path)
    {
        string program = windowsProgram ?? Engine.DesktopOpener.Program;
        // The path is one argument with no shell in between; a full path cannot pass for an option.
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        info.ArgumentList.Add(Path.GetFullPath(path));
        FoundationPlatform.StartProcess(info);
    }

    /// <summary>The full path with every link along it resolved (parts that do not exist stay as they are).</summary>
    private static string RealPath(string path, int depth = 0)
    {
        string full = Path.GetFullPath(path);
        string root = Path.GetPathRoot(full) ?? "";
        string current = root;
        foreach (string part in full.Substring(root.Length).Split(new[] { Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar }, StringSplitOptions.RemoveEmptyEntries))
        {
            string next = Path.Combine(current, part);
            string? link = new DirectoryInfo(next).LinkTarget;
            if (link == null)
            {
                current = next;
                continue;
            }
            if (depth >= 40)
                throw new IOException($"Too many levels of links in {path}.");
            current = RealPath(Path.GetFullPath(link, current), depth + 1);
        }
        return current;
    }

    private static bool IsInside(string path, string folder)
    {
        string prefix = folder.TrimEnd('/', '\\') + Path.DirectorySeparatorChar;
        return path.StartsWith(prefix, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    private static bool SamePath(string a, string b) =>
        string.Equals(a.TrimEnd('/', '\\'), b.TrimEnd('/', '\\'), OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
}
