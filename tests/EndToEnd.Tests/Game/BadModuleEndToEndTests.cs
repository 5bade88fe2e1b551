/*
 * Breaks the game module of a temporary App copy in one chosen way, runs that App headless and
 * checks the events it reports. The theory reads the game pack, decrypts the module with the
 * copy's own settings, then alters the encryption, the signature or the module itself and writes
 * the result back through InstallGamePack before the App starts. Modules lacking an entry point
 * are emitted here and sealed correctly, so that the entry point is their sole defect. A second
 * test checks that the App folder holds no private key text and that its public key belongs to the
 * sample signing key.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Security.Cryptography;
using System.Text;
using EndToEnd.Tests.Harness;
using Engine;

namespace EndToEnd.Tests.Game;

/// <summary>
/// The real App, headless, with a shipped game pack whose module cannot be started: the start-up stops at
/// the game, the console says why, and the App keeps running until it is told to end.
/// </summary>
public sealed class BadModuleEndToEndTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Pairs a fault name, which the test's switch matches by text, with reasons of which one is
    /// enough. A wrong password has two, since decryption may either fail or yield other bytes that
    /// the signature then rejects.
    /// </summary>
    public static TheoryData<string, string[]> Faults => new()
    {
        { "wrong password", ["could not be decrypted", "signature does not match"] },
        { "wrong signature", ["signature does not match"] },
        { "no GameEntry", ["no type \"GameEntry\""] },
        { "no OnInitialize", ["has no public static \"OnInitialize()\""] },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_module_that_cannot_start_leaves_the_launcher_on_its_loading_window(string fault, string[] why)
    {
        using var app = new AppInstall();
        var profile = SkipConsent(app);
        var pack = Path.Combine(app.AppFolder, "Package", "ab", "game");
        var (encrypted, signature) = ReadGamePack(pack);
        // Salt and password come from this copy's settings, so they open the pack that lies beside
        // them.
        var settings = AppSettings.Load(app.SettingsPath);
        var salt = Convert.FromHexString(settings.GetString("cipher.salt"));
        var password = Crypto.Symmetric.Base64ToString2(settings.GetString("cipher.keyText"));
        var module = Crypto.Symmetric.Decrypt(encrypted, password, salt);
        // The two entry point faults are signed with this key, so they get past the signature
        // check. "wrong signature" signs the module plus one extra byte, a genuine signature over
        // other content. The switch's last arm serves "no OnInitialize", and a new fault name
        // without an arm would land there too.
        using var key = SampleSigningKey();

        (encrypted, signature) = fault switch
        {
            "wrong password" => (Crypto.Symmetric.Encrypt(module, password + "-not", salt), signature),
            "wrong signature" => (encrypted, ModuleSignature.Sign([.. module, 1], key)),
            "no GameEntry" => Seal(EmitModule("Elsewhere", "OnInitialize"), password, salt, key),
            _ => Seal(EmitModule("GameEntry", "Start"), password, salt, key),
        };
        InstallGamePack(app, encrypted, signature);

        var run = app.Run(["--headless", "--seconds", "6", "--device", profile], Limit);

        // Exit code 0 shows that the App ran out its 6 seconds and ended normally despite the
        // refused module.
        Assert.True(run.ExitCode == 0, run.ToString());
        // The refusal names its fault (the loader's text, whatever the console line around it says).
        Assert.True(fault == "no OnInitialize"
            ? run.HasEvent("game.noentry", e => e.Text("method") == "OnInitialize")
            : run.HasEvent("game.refused", e => why.Any(w => e.Text("reason")!.Contains(w, StringComparison.Ordinal))), run.ToString());
        Assert.False(run.HasEvent("game.started"), run.ToString());
        Assert.False(run.HasEvent("game.tookover"), run.ToString());
    }

    [Fact]
    public void The_app_and_its_content_carry_the_public_key_only()
    {
        using var app = new AppInstall();
        var publicKey = AppSettings.Load(app.SettingsPath).GetString(ModuleSignature.PublicKeySetting);
        Assert.StartsWith("MFkw", publicKey); // a P-256 SubjectPublicKeyInfo
        foreach (var file in Directory.EnumerateFiles(app.AppFolder, "*", SearchOption.AllDirectories))
        {
            // Latin-1 maps every byte to one character, so ASCII text can be searched for in
            // binary files too.
            var text = Encoding.Latin1.GetString(File.ReadAllBytes(file));
            Assert.False(text.Contains("PRIVATE KEY", StringComparison.Ordinal), $"{file} holds a private key");
        }
        // Ties the sample key to the App's setting: if they differed, the modules sealed above
        // would be refused for their signature and not for their entry point.
        using var key = SampleSigningKey();
        Assert.Equal(publicKey, ModuleSignature.PublicKeyText(key));
    }

    // Agreement given and permissions granted, as after an earlier start.
    private static string SkipConsent(AppInstall app)
    {
        app.SaveAgreement();
        return app.WriteDeviceProfile("device.json", """{ "checkPermissions": true, "networkAvailable": true }""");
    }

    /// <summary>
    /// The signature covers the plain module, not the encrypted bytes.
    /// </summary>
    private static (byte[] Module, string Signature) Seal(byte[] module, string password, byte[] salt, ECDsa key) =>
        (Crypto.Symmetric.Encrypt(module, password, salt), ModuleSignature.Sign(module, key));

    private static (byte[] Encrypted, string Signature) ReadGamePack(string file)
    {
        // Disposed on return, so the pack is closed before InstallGamePack writes to the same
        // path.
        using var pack = ResourcePack.Open(file, ResourcePackWriter.PrefixLength) ?? throw new InvalidDataException($"{file} is not a pack");
        var module = pack.ReadBytes(AssetName(GameStart.ModulePath)) ?? throw new InvalidDataException("no x.bytes in the game pack");
        var signature = pack.ReadBytes(AssetName(ModuleSignature.AssetPath)) ?? throw new InvalidDataException("no signature in the game pack");
        return (module, Encoding.ASCII.GetString(signature));
    }

    // Into the package and onto the server alike, with both indexes naming its bytes: the launcher takes the
    // pack as it stands, and only the module's own checks can refuse it.
    private static void InstallGamePack(AppInstall app, byte[] encrypted, string signature)
    {
        foreach (var tree in new[] { Path.Combine(app.AppFolder, "Package"), Path.Combine(app.AppFolder, "Content", "android") })
        {
            var file = Path.Combine(tree, "ab", "game");
            WriteGamePack(file, encrypted, signature);
            // Read back after writing, because the index must carry the digest and length of the
            // finished pack file, not of the module inside it.
            var bytes = File.ReadAllBytes(file);
            var indexFile = Path.Combine(tree, "index.json");
            var index = ContentJson.ParseIndex(File.ReadAllBytes(indexFile))!;
            index.abMap["game"].hash = PackDigest.Of(bytes);
            index.abMap["game"].size = bytes.Length;
            ContentJson.Save(index, indexFile, zip: true);
        }
    }

    private static void WriteGamePack(string file, byte[] encrypted, string signature)
    {
        var writer = new ResourcePackWriter();
        writer.Add(AssetName(GameStart.ModulePath), AssetKind.Text, encrypted);
        writer.Add(AssetName(ModuleSignature.AssetPath), AssetKind.Text, Encoding.ASCII.GetBytes(signature));
        writer.WriteFile(file);
    }

    /// <summary>
    /// Packs are written and read under this lower-case name: "Foo/Bar.bytes" becomes
    /// "assets/externresources/foo/bar.bytes".
    /// </summary>
    private static string AssetName(string path) => "assets/externresources/" + path.ToLowerInvariant();

    private static ECDsa SampleSigningKey()
    {
        var key = ECDsa.Create();
        key.ImportFromPem(File.ReadAllText(Path.Combine(RepositoryRoot(), "samples", "content", "keys", "sample-module-signing.pem")));
        return key;
    }

    /// <summary>A module with one public static class and one public static method, under a fresh name.</summary>
    private static byte[] EmitModule(string typeName, string methodName)
    {
        var name = new AssemblyName("BrokenGame_" + Guid.NewGuid().ToString("N"));
        var assembly = new PersistedAssemblyBuilder(name, typeof(object).Assembly);
        // Abstract and sealed together are how a C# static class appears in metadata.
        var type = assembly.DefineDynamicModule(name.Name!).DefineType(typeName, TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed);
        type.DefineMethod(methodName, MethodAttributes.Public | MethodAttributes.Static, typeof(void), Type.EmptyTypes).GetILGenerator().Emit(OpCodes.Ret);
        // The type must be completed before the assembly is saved.
        type.CreateType();
        using var stream = new MemoryStream();
        assembly.Save(stream);
        return stream.ToArray();
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries to the nearest folder holding Launcher.slnx.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Launcher.slnx"))) return dir.FullName;
        }
        // Fallback from this source file's folder, tests/EndToEnd.Tests/Game, three levels up.
        return Path.GetFullPath(Path.Combine(SourceFolder(), "..", "..", ".."));
    }

    /// <summary>
    /// The compiler fills in the path when the argument is omitted, so callers must pass none.
    /// </summary>
    private static string SourceFolder([System.Runtime.CompilerServices.CallerFilePath] string file = "") => Path.GetDirectoryName(file)!;
}
