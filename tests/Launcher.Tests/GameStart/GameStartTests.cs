using Engine.Testing;
using System.Security.Cryptography;
using Engine;

namespace Launcher.Tests.GameModule;

[Collection(LauncherCollection.Name)]
public class GameStartTests : GameStartFixture
{
    [Fact]
    public void A_sound_module_is_started_once_and_its_later_event_1_closes_the_launchers_windows_once()
    {
        PlaceModule(TestModules.Build(ModuleShape.Normal));
        // A raise inside OnInitialize comes before the binding and leaves the windows open.
        ModuleHooks.OnInitialize = () => EventDispatcherAOT.Ins.Trigger(TaskStartGame.GameTookOverEvent, null);

        var task = Start();

        Assert.Equal(1, ModuleHooks.Calls);
        var game = GameStart.Instance!;
        Assert.Null(game.Failure);
        Assert.Equal("GameStart", game.Node.Name);
        Assert.True(game.Node.KeepAcrossScenes);
        Assert.Equal((60, true, -1), (Platform.TargetFrameRate, Platform.RunInBackground, Platform.SleepTimeout));
        Assert.StartsWith("TestGameModule_", game.assembly!.GetName().Name);
        Assert.Same(typeof(EventDispatcherAOT).Assembly, AppDomain.CurrentDomain.GetAssemblies().Single(a => a.GetName().Name == "Launcher"));
        Assert.True(Window.visible);

        EventDispatcherAOT.Ins.Trigger(TaskStartGame.GameTookOverEvent, null);
        EventDispatcherAOT.Ins.Trigger(TaskStartGame.GameTookOverEvent, null);
        Assert.False(Window.visible);
        Assert.Equal(1, Window.Hides);

        // The task never finishes: the flow stays on it.
        Assert.True(((System.Collections.IEnumerator)task).MoveNext());
    }

    public static TheoryData<string, string[]> Refusals => new()
    {
        { "wrong password", ["could not be decrypted", "signature does not match"] },
        { "signed by another key", ["signature does not match"] },
        { "signature of other bytes", ["signature does not match"] },
        { "no signature", ["signature \"x_sig.txt\" is missing"] },
        { "signature not Base64", ["not Base64"] },
        { "signature too short", ["signature does not match"] },
        { "no public key setting", ["no public key"] },
        { "no key text setting", ["no key text to decrypt it with"] },
        { "no module", ["\"x.bytes\" was not found"] },
        { "not a code module", ["not a loadable code module"] },
        { "no GameEntry", ["no type \"GameEntry\""] },
        { "no OnInitialize", ["has no public static \"OnInitialize()\""] },
        { "OnInitialize takes an argument", ["has no public static \"OnInitialize()\""] },
        { "OnInitialize throws", ["the game's own failure"] },
    };

    [ExpectsLoggedErrors]
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_module_that_cannot_start_runs_nothing_says_why_and_leaves_the_loading_window(string fault, string[] why)
    {
        var module = TestModules.Build(fault switch
        {
            "no GameEntry" => ModuleShape.NoGameEntry,
            "no OnInitialize" => ModuleShape.NoOnInitialize,
            "OnInitialize takes an argument" => ModuleShape.OnInitializeWithArgument,
            _ => ModuleShape.Normal,
        });
        if (fault == "not a code module")
            module = "not a module at all"u8.ToArray();
        PlaceModule(module);
        switch (fault)
        {
            case "wrong password":
                BuiltIn(GameStart.ModulePath, Encrypt(module, "another password"));
                break;
            case "signed by another key":
                using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP256))
                    BuiltIn(ModuleSignature.AssetPath, Sign(module, other));
                break;
            case "signature of other bytes":
                BuiltIn(ModuleSignature.AssetPath, Sign([.. module, 0]));
                break;
            case "no signature":
                File.Delete(Path.Combine(BuiltInFolder, ModuleSignature.AssetPath));
                BuiltInResources.Refresh();
                break;
            case "signature too short":
                BuiltIn(ModuleSignature.AssetPath, Convert.ToBase64String(new byte[10]));
                break;
            case "signature not Base64":
                BuiltIn(ModuleSignature.AssetPath, "this is no signature");
                break;
            case "no public key setting":
                Platform.Configure(Driver.Options with { Settings = Driver.Options.Settings.With(ModuleSignature.PublicKeySetting, "") });
                break;
            case "no key text setting":
                Platform.Configure(Driver.Options with { Settings = Driver.Options.Settings.With("cipher.keyText", "") });
                break;
            case "no module":
                File.Delete(Path.Combine(BuiltInFolder, GameStart.ModulePath));
                BuiltInResources.Refresh();
                break;
            case "OnInitialize throws":
                ModuleHooks.OnInitialize = () => throw new InvalidOperationException("the game's own failure");
                break;
        }

        Start();

        Assert.Contains(why, f => Logged(f));
        if (fault != "OnInitialize throws")
            Assert.Equal(0, ModuleHooks.Calls);
        Assert.True(Window.visible);
        Driver.Step(3);
        Assert.True(Window.visible);

        // A start that stopped binds nothing, so a later event 1 leaves the windows open; a module that
        // merely lacks its entry method still gets the binding.
        bool bound = fault is "no OnInitialize" or "OnInitialize takes an argument";
        EventDispatcherAOT.Ins.Trigger(TaskStartGame.GameTookOverEvent, null);
        Assert.Equal(!bound, Window.visible);
    }

    [ExpectsLoggedErrors]
    [Fact]
    public void A_signature_outside_the_modules_pack_refuses_the_module()
    {
        var module = TestModules.Build(ModuleShape.Normal);
        var index = new A_BIndex();
        WritePack("game", index, (GameStart.ModulePath, Encrypt(module)));
        WritePack("other", index, (ModuleSignature.AssetPath, System.Text.Encoding.UTF8.GetBytes(Sign(module))));
        ResourceHub_TAMRO.Instance.SetABIndex(index);

        Start();

        Assert.True(Logged("is not in the module's pack"));
        Assert.Equal(0, ModuleHooks.Calls);
    }

    [ExpectsLoggedErrors]
    [Fact]
    public void An_index_the_hub_cannot_use_stops_the_start_with_a_console_line_and_keeps_the_loading_window()
    {
        var module = TestModules.Build(ModuleShape.Normal);
        var index = new A_BIndex();
        WritePack("game", index, (GameStart.ModulePath, Encrypt(module)));
        // Set directly, past every check: the hub's map of paths fails on the repeated key.
        index.indices.Add(new ResourceIndex { k = "X.BYTES", v = "game" });
        ResourceHub_TAMRO.Instance.SetABIndex(index);

        Start();

        Assert.True(Logged("Game module not started: its resources could not be read"));
        Assert.Equal(0, ModuleHooks.Calls);
        Assert.True(Window.visible);
    }

    [Fact]
    public void A_module_and_signature_in_one_pack_start_the_game()
    {
        var module = TestModules.Build(ModuleShape.Normal);
        var index = new A_BIndex();
        WritePack("game", index,
            (GameStart.ModulePath, Encrypt(module)),
            (ModuleSignature.AssetPath, System.Text.Encoding.UTF8.GetBytes(Sign(module))));
        ResourceHub_TAMRO.Instance.SetABIndex(index);

        Start();

        Assert.Equal(1, ModuleHooks.Calls);
    }

    [Theory]
    [InlineData(PlatformKind.IPhone, 30)]
    [InlineData(PlatformKind.Android, 60)]
    [InlineData(PlatformKind.LinuxDesktop, 60)]
    public void The_frame_rate_after_the_hand_over_is_30_on_iPhone_only(PlatformKind kind, int rate)
    {
        Assert.Equal(rate, GameStart.FrameRateFor(kind));
    }

    private void WritePack(string name, A_BIndex index, params (string Path, byte[] Bytes)[] assets)
    {
        var writer = new ResourcePackWriter();
        foreach (var (path, bytes) in assets)
        {
            writer.Add(GameBaseConfig.externalResPath + path.ToLowerInvariant(), AssetKind.Text, bytes);
            index.indices.Add(new ResourceIndex { k = path, v = name });
        }
        index.abs.Add(new A_B { name = name, hash = name });
        writer.WriteFile(Path.Combine(AbFolder, name));
    }
}
