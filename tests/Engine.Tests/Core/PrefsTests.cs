/*
 * Checks that preferences written in one world are read back by the next one on the same folder,
 * and that an unreadable file counts as empty. Folders get random names so that runs do not meet,
 * and are deleted even when a check fails.
 */
using Engine;

namespace Engine.Tests.Core;

public class PrefsTests
{
    [Fact]
    public void Values_survive_a_restart_and_missing_ones_are_zero_and_empty()
    {
        var folder = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));
        var options = new PlatformOptions { PersistentDataPath = folder, PackagePath = folder, DataPath = folder };
        try
        {
            using (new HeadlessDriver(options))
            {
                Assert.Equal(0, Prefs.GetInt("show_new_user_agreement"));
                Assert.Equal("", Prefs.GetString("user"));
                Prefs.SetInt("show_new_user_agreement", 2);
                Prefs.SetString("user", "玩家");
            }
            // The second driver shares nothing with the first but the folder, so the values must
            // be on disk once the first is disposed.
            using (new HeadlessDriver(options))
            {
                Assert.Equal(2, Prefs.GetInt("show_new_user_agreement"));
                Assert.Equal("玩家", Prefs.GetString("user"));
            }
            Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        }
        finally { Directory.Delete(folder, true); }
    }

    [ExpectsLoggedErrors]
    [Fact]
    public void A_torn_preferences_file_starts_empty_instead_of_failing()
    {
        var folder = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The JSON breaks off after the comma, so the whole file is given up: a reads as 0, not 1.
        File.WriteAllText(Path.Combine(folder, "prefs.json"), "{\"a\": 1,");
        try
        {
            using var d = new HeadlessDriver(new PlatformOptions { PersistentDataPath = folder, PackagePath = folder, DataPath = folder });
            Assert.Equal(0, Prefs.GetInt("a"));
        }
        finally { Directory.Delete(folder, true); }
    }
}
