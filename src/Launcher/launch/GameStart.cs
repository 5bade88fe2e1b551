using System.Collections;
using System.Reflection;
using System.Runtime.Loader;
using System.Security.Cryptography;
using Engine;

/// <summary>
/// Loads the encrypted game module ("x.bytes") through the resource hub, decrypts it, checks its
/// signature, loads it as code into the default load context (so the module and the launcher share one
/// copy of the framework) and calls its <c>GameEntry.OnInitialize</c>. A module that cannot be started
/// is reported on the engine console and nothing of it runs.
/// </summary>
public partial class GameStart : Component
{
    /// <summary>Resource path of the encrypted module.</summary>
    public const string ModulePath = ModuleSignature.ModulePath;

    public const string EntryTypeName = "GameEntry";
    public const string EntryMethodName = "OnInitialize";

    /// <summary>The last created instance.</summary>
    public static GameStart? Instance;

    /// <summary>The loaded code module.</summary>
    public Assembly? assembly;

    /// <summary>The entry method, or none.</summary>
    public MethodInfo? onInitialize_;

    /// <summary>Why the module was not started; null while nothing went wrong.</summary>
    public string? Failure { get; private set; }

    protected override void OnCreate()
    {
        Instance = this;
        Platform.TargetFrameRate = FrameRateFor(Platform.Kind);
        Platform.RunInBackground = true;
        Platform.SleepTimeout = -1;
    }

    internal static int FrameRateFor(PlatformKind kind) => kind == PlatformKind.IPhone ? 30 : 60;

    /// <summary>Loads the module and looks up its entry method; on failure <see cref="Failure"/> says why.</summary>
    public IEnumerator Initialize()
    {
        try
        {
            InitializeAssembly();
        }
        catch (GameModuleRefusedException ex)
        {
            Fail(ex.Message);
            yield break;
        }
        catch (Exception ex)
        {
            // Damaged content (a pack or index the hub cannot use) refuses the module like any other fault.
            Fail($"its resources could not be read ({ex.GetType().Name}: {ex.Message})");
            yield break;
        }

        var entry = assembly!.GetType(EntryTypeName, throwOnError: false);
        if (entry == null)
        {
            Fail($"it has no type \"{EntryTypeName}\"");
            yield break;
        }
        onInitialize_ = entry.GetMethod(EntryMethodName, BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
        if (onInitialize_ == null)
        {
            EngineConsole.Error($"Game module {assembly.GetName().Name}: \"{EntryTypeName}\" has no public static \"{EntryMethodName}()\"; nothing of the game runs.");
            EngineConsole.Event("game.noentry", ("method", EntryMethodName));
        }
        yield return null;
    }

    /// <summary>
    /// Takes "x.bytes" and its signature out of the resources, decrypts the module with the password of
    /// the stored key text, checks the signature and loads the module. Throws
    /// <see cref="GameModuleRefusedException"/> naming the fault.
    /// </summary>
    public void InitializeAssembly()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var hub = ResourceHub_TAMRO.Instance;
        var encrypted = hub.Load<TextAsset>(ModulePath)
            ?? throw new GameModuleRefusedException($"the resource \"{ModulePath}\" was not found");
        var signature = hub.Load<TextAsset>(ModuleSignature.AssetPath);
        if (signature != null && hub.GetABName(ModulePath) != hub.GetABName(ModuleSignature.AssetPath))
            throw new GameModuleRefusedException($"its signature \"{ModuleSignature.AssetPath}\" is not in the module's pack");

        // Without the key text the decryption could only fail; say so rather than blame the file.
        string keyText = FoundationPlatform.CipherKeyText.Trim();
        if (string.IsNullOrWhiteSpace(keyText))
            throw new GameModuleRefusedException($"there is no key text to decrypt it with (app setting \"{FoundationPlatform.CipherKeyTextKey}\" is empty)");

        byte[] plain;
        try
        {
            plain = Crypto.Symmetric.Decrypt(encrypted.Bytes, Crypto.Symmetric.Base64ToString2(keyText));
        }
        catch (Exception ex) when (ex is CryptographicException or InvalidOperationException)
        {
            throw new GameModuleRefusedException($"it could not be decrypted (wrong password or damaged file: {ex.Message})");
        }

        if (ModuleSignature.Check(plain, signature?.Text, FoundationPlatform.GetSetting(ModuleSignature.PublicKeySetting, "")) is { } refusal)
            throw new GameModuleRefusedException(refusal);

        try
        {
            using var stream = new MemoryStream(plain, writable: false);
            assembly = AssemblyLoadContext.Default.LoadFromStream(stream);
        }
        catch (Exception ex) when (ex is BadImageFormatException or FileLoadException)
        {
            throw new GameModuleRefusedException($"it is not a loadable code module ({ex.Message})");
        }
        EngineConsole.Info($"Game module {assembly.GetName().Name}: {plain.Length:N0} bytes decrypted, signature checked and loaded in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms.");
    }

    /// <summary>Runs the entry method, if there is one; an error it raises is reported and ends the start.</summary>
    public IEnumerator OnAppStart()
    {
        if (onInitialize_ == null)
            yield break;
        try
        {
            onInitialize_.Invoke(null, null);
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            EngineConsole.Exception(ex.InnerException, $"{EntryTypeName}.{EntryMethodName}");
            Failure = $"{EntryTypeName}.{EntryMethodName} failed: {ex.InnerException.Message}";
            yield break;
        }
        yield return null;
    }

    /// <summary>Waits one frame; nothing calls it.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "An instance operation of this type's fixed surface.")]
    public IEnumerator CloseGame()
    {
        yield return null;
    }

    private void Fail(string reason)
    {
        Failure = OneLine(reason);
        EngineConsole.Error($"Game module not started: {Failure}.");
        EngineConsole.Event("game.refused", ("reason", Failure));
    }

    private static string OneLine(string text) => string.Create(text.Length, text, (span, t) =>
    {
        for (int i = 0; i < t.Length; i++)
            span[i] = char.IsControl(t[i]) ? ' ' : t[i];
    });
}
