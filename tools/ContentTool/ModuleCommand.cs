using System.CommandLine;
using System.Security.Cryptography;
using Engine;

namespace ContentTool;

/// <summary>
/// "module": turns a built game module into the two assets of its pack: "x.bytes" (the module encrypted
/// with the password of the app's stored key text and salt) and "x_sig.txt" (its signature with the
/// team's private key). The app settings file supplies the key text, the salt and, when present, the
/// public key that the signature is checked against before anything is written.
/// </summary>
public static class ModuleCommand
{
    public static Command Create()
    {
        var input = new Option<FileInfo>("--input", "-i") { Description = "The built game module (.dll)", Required = true };
        var key = new Option<FileInfo>("--key", "-k") { Description = "The team's private signing key (made by keygen)", Required = true };
        var settings = new Option<FileInfo>("--settings") { Description = "The app settings file (cipher.keyText, cipher.salt, module.publicKey)", Required = true };
        var output = new Option<DirectoryInfo>("--output", "-o") { Description = "Folder to write x.bytes and x_sig.txt into (a resource folder of the pack)", Required = true };
        var command = new Command("module", "Encrypt and sign a game module for its resource pack") { input, key, settings, output };
        command.SetAction(parse =>
        {
            var stderr = parse.InvocationConfiguration.Error;
            try
            {
                var written = Write(parse.GetValue(input)!.FullName, parse.GetValue(key)!.FullName,
                    AppSettings.Load(parse.GetValue(settings)!.FullName), parse.GetValue(output)!.FullName);
                parse.InvocationConfiguration.Output.WriteLine($"{written.ModuleBytes:N0} bytes encrypted and signed -> {written.Module}, {written.Signature}");
                return 0;
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine("error: " + ex.Message);
                return 1;
            }
        });
        return command;
    }

    /// <summary>The files written and the size of the module.</summary>
    public sealed record Written(string Module, string Signature, long ModuleBytes);

    /// <summary>
    /// Encrypts and signs <paramref name="moduleFile"/> into <paramref name="outputFolder"/>. Throws
    /// <see cref="InvalidDataException"/> naming the fault (missing settings, a key that does not match the
    /// app's public key, a file that is not a code module).
    /// </summary>
    public static Written Write(string moduleFile, string keyFile, AppSettings settings, string outputFolder)
    {
        if (!File.Exists(moduleFile))
            throw new InvalidDataException($"the module {moduleFile} does not exist");
        var module = File.ReadAllBytes(moduleFile);
        if (!IsCodeModule(module))
            throw new InvalidDataException($"{moduleFile} is not a .NET code module");

        var keyText = settings.GetString("cipher.keyText").Trim();
        if (keyText.Length == 0)
            throw new InvalidDataException("the settings have no \"cipher.keyText\"");
        var saltText = settings.GetString("cipher.salt").Trim();
        byte[] salt;
        try { salt = Convert.FromHexString(saltText); }
        catch (FormatException) { salt = []; }
        if (salt.Length != 16)
            throw new InvalidDataException("the settings' \"cipher.salt\" must be 32 hexadecimal digits");

        Directory.CreateDirectory(outputFolder);
        var moduleOut = Path.Combine(outputFolder, ModuleSignature.ModulePath);
        var signatureOut = Path.Combine(outputFolder, ModuleSignature.AssetPath);

        string signature;
        using (var privateKey = KeygenCommand.LoadPrivateKey(keyFile))
        {
            // ECDSA signs with a random nonce: a signature already there that still holds for this module and
            // key is kept, so that an unchanged module leaves its pack (and the next update) unchanged.
            var existing = File.Exists(signatureOut) ? File.ReadAllText(signatureOut) : null;
            signature = existing != null && ModuleSignature.Check(module, existing, ModuleSignature.PublicKeyText(privateKey)) == null
                ? existing.Trim()
                : ModuleSignature.Sign(module, privateKey);
            // A key that the app would not accept is caught here rather than on the user's machine.
            var publicKey = settings.GetString(ModuleSignature.PublicKeySetting).Trim();
            if (publicKey.Length > 0 && ModuleSignature.Check(module, signature, publicKey) is { } why)
                throw new InvalidDataException($"the app would refuse this module: {why}; the key file does not match the app's \"{ModuleSignature.PublicKeySetting}\"");
        }

        var encrypted = Crypto.Symmetric.Encrypt(module, Crypto.Symmetric.Base64ToString2(keyText), salt);

        WriteIfChanged(moduleOut, encrypted);
        WriteIfChanged(signatureOut, System.Text.Encoding.ASCII.GetBytes(signature));
        return new Written(moduleOut, signatureOut, module.Length);
    }

    private static bool IsCodeModule(byte[] bytes)
    {
        try
        {
            using var pe = new System.Reflection.PortableExecutable.PEReader(new MemoryStream(bytes, writable: false));
            return pe.HasMetadata;
        }
        catch (BadImageFormatException)
        {
            return false;
        }
    }

    // Unchanged files keep their time stamps, so incremental builds downstream stay up to date.
    private static void WriteIfChanged(string file, byte[] bytes)
    {
        if (File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes))
            return;
        AtomicFile.WriteAllBytes(file, bytes);
    }
}
