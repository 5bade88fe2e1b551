using System.Text.Json;
using Engine;

public partial class TaskUpdateRes
{
    /// <summary>
    /// The persistent files of the pack system, shared by the unpacking and the update: pack names checked
    /// before any write or delete, and every file replaced atomically (a temporary file in the same folder,
    /// then a rename), so that a crash leaves either the old or the new file.
    /// </summary>
    internal static class PackFiles
    {
        // AtomicFile's temporaries: "." + the file's name + "." + ids + ".tmp".
        private const string TempPrefix = ".";
        private const string TempSuffix = ".tmp";

        /// <summary>A name that can only mean a file directly inside the pack folder.</summary>
        public static bool IsPlainFileName(string? name)
        {
            if (string.IsNullOrEmpty(name) || name == "." || name == "..")
                return false;
            if (Path.IsPathRooted(name))
                return false;
            foreach (char c in name)
            {
                if (c == '/' || c == '\\' || char.IsControl(c))
                    return false;
            }
            return name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
        }

        /// <summary>Why an index cannot be used (see <see cref="A_BIndexCheck"/>); null when it can.</summary>
        public static string? FindFault(A_BIndex index) => A_BIndexCheck.FindFault(index);

        // Bodies of this size or more live on the large-object heap, which only a full collection frees.
        private const int LargeBody = 85000;
        private const long CollectEvery = 16L << 20;

        /// <summary>
        /// Notes a written body that is now garbage. Every pack arrives as one fresh array and a burst of large
        /// ones would pile up until the collector's own schedule: after every 16 MB of them a background
        /// collection is started (the writer thread does not wait for it), which keeps the update's memory near
        /// its live set of a few bodies. Writer thread only; <paramref name="pending"/> is its own counter.
        /// </summary>
        public static void ReleaseBody(ref long pending, int size)
        {
            if (size < LargeBody)
                return;
            pending += size;
            if (pending < CollectEvery)
                return;
            pending = 0;
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        }

        /// <summary>Writes a pack into the pack folder (created when missing), replacing any earlier file at once.</summary>
        /// <exception cref="ArgumentException">The name is not a plain file name.</exception>
        public static void WritePack(string abFolder, string name, byte[] data)
        {
            if (!IsPlainFileName(name))
                throw new ArgumentException("refused pack name \"" + Printable(name) + "\"", nameof(name));
            AtomicFile.WriteAllBytes(Path.Combine(abFolder, name), data);
        }

        /// <summary>Deletes a pack's file; a missing file, a refused name or a failed delete is ignored.</summary>
        public static void DeletePack(string abFolder, string name)
        {
            if (!IsPlainFileName(name))
                return;
            try
            {
                File.Delete(Path.Combine(abFolder, name));
            }
            catch (Exception)
            {
                // A pack that stays behind costs space only.
            }
        }

        /// <summary>
        /// Removes temporaries that a run stopped mid-write left in the pack folder; a file named like a pack of
        /// <paramref name="packs"/> is a pack, whatever its name looks like, and stays.
        /// </summary>
        public static void DeleteLeftovers(string abFolder, IReadOnlySet<string>? packs = null)
        {
            if (!Directory.Exists(abFolder))
                return;
            foreach (string file in Directory.EnumerateFiles(abFolder, TempPrefix + "*" + TempSuffix))
            {
                if (packs != null && packs.Contains(Path.GetFileName(file)))
                    continue;
                try
                {
                    File.Delete(file);
                }
                catch (Exception)
                {
                    // Tried again by the next run.
                }
            }
        }

        /// <summary>A record as pretty JSON (UTF-8, no byte-order mark), LZMA-packed with <paramref name="zip"/>, replaced atomically; false when it could not be written.</summary>
        public static bool SaveJson<T>(T obj, string path, bool zip)
        {
            try
            {
                byte[] bytes = GF1.XPath.sUTF8NBOM.GetBytes(GF1.XPath.ToJson(obj));
                if (zip)
                    bytes = Zip7Helper.CompressLZMA_TAMRO(bytes);
                AtomicFile.WriteAllBytes(path, bytes);
                return true;
            }
            catch (Exception e)
            {
                EngineConsole.Error("Saving " + path + " failed: " + e.Message);
                return false;
            }
        }

        /// <summary>A body as UTF-8 text, a leading byte-order mark skipped.</summary>
        public static string Text(byte[] body)
        {
            ReadOnlySpan<byte> bytes = body;
            if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
                bytes = bytes[3..];
            return System.Text.Encoding.UTF8.GetString(bytes);
        }

        /// <summary>A JSON record from text; null for the JSON null. Failures go to the caller.</summary>
        public static T? ParseJson<T>(string text) => JsonSerializer.Deserialize<T>(text, GF1.XPath.JsonOptions);

        private static string Printable(string? name)
        {
            if (name == null)
                return "(none)";
            var chars = name.Select(c => char.IsControl(c) ? '?' : c).ToArray();
            return new string(chars);
        }
    }
}
