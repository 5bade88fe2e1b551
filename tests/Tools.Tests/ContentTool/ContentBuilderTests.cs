using System.CommandLine;
using System.Security.Cryptography;
using System.Text;
using ContentTool;
using Engine;

namespace Tools.Tests.ContentTool;

public sealed class ContentBuilderTests : IDisposable
{
    private static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    private readonly string _root = Path.Combine(Path.GetTempPath(), "content-tool-" + Guid.NewGuid().ToString("N"));
    private readonly string _source;
    private readonly string _output;

    public ContentBuilderTests()
    {
        _source = Path.Combine(_root, "ExternResources");
        _output = Path.Combine(_root, "out");
        Write("x.bytes", "module bytes");
        Write("KUI/Win.prefab", """{ "name": "Win" }""");
        File.WriteAllBytes(Path.Combine(_source, "Icons", "Foo.png"), Png);
        Write("Scenes/Main.scene", "scene");
        Write("Shared/readme.txt", "shared text");
        Write("bad.prefab", "{ \"name\": ");
        Write("fake.png", "not a picture");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private void Write(string relative, string text)
    {
        var file = Path.Combine(_source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        Directory.CreateDirectory(Path.Combine(_source, "Icons"));
    }

    private static PackDefinition Definition() => new()
    {
        defines =
        [
            new ABNameDefine { abName = "shared", resources = ["Shared/readme.txt"], persistent = true },
            new ABNameDefine { abName = "ui", resources = ["KUI/Win.prefab", "Icons/Foo.png"] },
            new ABNameDefine { abName = "code", resources = ["x.bytes"] },
            new ABNameDefine { abName = "level", resources = ["Scenes/Main.scene"] },
        ],
        dependencies = new() { ["ui"] = ["shared"], ["level"] = ["ui"] },
    };

    private static GameVersion Version => new() { main = 1, program = 2, resource = 3, time = "now" };

    [Fact]
    public void A_build_writes_packs_index_and_version_in_both_layouts()
    {
        var result = ContentBuilder.Build(Definition(), _source, _output, Version, ContentLayouts.Both);
        var package = Path.Combine(_output, "package");
        var server = Path.Combine(_output, "server", "android");

        var index = GF1.XPath.LoadJsonObject_TAMRO<A_BIndex>(Path.Combine(package, "index.json"), true)!;
        Assert.Equal(["shared", "ui", "code", "level"], index.abs.Select(a => a.name));
        Assert.Equal(["shared"], index.abMap["ui"].children);
        Assert.True(index.abMap["shared"].persistent);
        Assert.Equal("ui", index.indexMap["icons/foo.png"]);
        Assert.Equal(5, index.indices.Count);
        foreach (var ab in index.abs)
        {
            var bytes = File.ReadAllBytes(Path.Combine(package, "ab", ab.name));
            Assert.Equal("sha256:" + Convert.ToHexStringLower(SHA256.HashData(bytes)), ab.hash);
            Assert.Equal(bytes.Length, ab.size);
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(server, "ab", ab.name)));
        }
        Assert.Equal(File.ReadAllBytes(Path.Combine(package, "index.json")), File.ReadAllBytes(Path.Combine(server, "index.json")));
        var version = GF1.XPath.LoadJsonObject_TAMRO<GameVersion>(Path.Combine(server, "version.json"), false)!;
        Assert.Equal("1.2.3", version.ToString());
        Assert.Equal(result.Index.abs.Sum(a => (long)a.size), result.PackBytes);

        using var ui = ResourcePack.Open(Path.Combine(package, "ab", "ui"), 7)!;
        Assert.Equal(Png, ui.ReadBytes("assets/externresources/icons/foo.png"));
        Assert.Equal(AssetKind.Template, ui.KindOf("assets/externresources/kui/win.prefab"));
        using var level = ResourcePack.Open(Path.Combine(package, "ab", "level"), 7)!;
        Assert.True(level.IsScene);
    }

    [Fact]
    public void The_launcher_loads_what_the_tool_built()
    {
        ContentBuilder.Build(Definition(), _source, _output, Version, ContentLayouts.Package);
        var package = Path.Combine(_output, "package");
        var saved = GameBaseConfig.sdABFloder;
        using var driver = new HeadlessDriver();
        try
        {
            GameBaseConfig.sdABFloder = Path.Combine(package, "ab");
            ResourceHub_TAMRO.Instance.SetABIndex(GF1.XPath.LoadJsonObject_TAMRO<A_BIndex>(Path.Combine(package, "index.json"), true)!);
            Assert.Equal("module bytes", ResourceHub_TAMRO.Instance.Load<TextAsset>("x.bytes")!.Text);
            Assert.Equal("Win", ResourceHub_TAMRO.Instance.Load<SceneObject>("kui/win.prefab")!.Name);
            Assert.True(ResourceHub_TAMRO.Instance.loader.IsABInMemory("shared"));
            Assert.Null(ResourceHub_TAMRO.Instance.Load<object>("Scenes/Main.scene"));
            Assert.True(ResourceHub_TAMRO.Instance.loader.IsABInMemory("level"));
        }
        finally
        {
            GameBaseConfig.sdABFloder = saved;
            ResourceHub_TAMRO.Instance.loader.UnloadAllGarbage();
        }
    }

    public static TheoryData<string, Action<PackDefinition>> Faults() => new()
    {
        { "duplicate pack name \"ui\"", d => d.defines.Add(new ABNameDefine { abName = "ui", resources = ["x.bytes"] }) },
        { "pack names \"ui\" and \"UI\" differ only in case", d => d.defines.Add(new ABNameDefine { abName = "UI", resources = ["x2.bytes"] }) },
        { "duplicate resource path \"x.bytes\" (pack \"code\") and \"X.BYTES\" (pack \"shared\")", d => d.defines[0].resources.Add("X.BYTES") },
        { "depends on unknown pack \"nope\"", d => d.dependencies["code"] = ["nope"] },
        { "dependencies name unknown pack \"ghost\"", d => d.dependencies["ghost"] = ["ui"] },
        { "dependency cycle: shared -> level -> ui -> shared", d => d.dependencies["shared"] = ["level"] },
        { "dependency cycle: code -> code", d => d.dependencies["code"] = ["code"] },
        { "pack name \"../evil\" is not a plain file name", d => d.defines[2].abName = "../evil" },
        { "resource path \"../secret.txt\" must be relative", d => d.defines[2].resources = ["../secret.txt"] },
        { "resource path \"/etc/passwd\" must be relative", d => d.defines[2].resources = ["/etc/passwd"] },
        { "resource \"missing.txt\" not found", d => d.defines[2].resources = ["missing.txt"] },
        { "mixes scenes with other resources", d => d.defines[3].resources.Add("x2.bytes") },
        { "has no resources", d => d.defines[2].resources = [] },
        { "template \"bad.prefab\" is not valid JSON", d => d.defines[2].resources = ["bad.prefab"] },
        { "picture \"fake.png\" is not a PNG", d => d.defines[2].resources = ["fake.png"] },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_definition_that_breaks_the_rules_is_refused_before_anything_is_written(string message, Action<PackDefinition> breakIt)
    {
        var definition = Definition();
        breakIt(definition);
        var ex = Assert.Throws<InvalidDataException>(() => ContentBuilder.Build(definition, _source, _output, Version, ContentLayouts.Both));
        Assert.Contains(message, ex.Message);
        Assert.False(Directory.Exists(_output));
    }

    [Fact]
    public void A_rebuild_drops_packs_no_longer_defined_and_the_index_command_agrees()
    {
        ContentBuilder.Build(Definition(), _source, _output, Version, ContentLayouts.Both);
        var smaller = Definition();
        smaller.defines.RemoveAt(2);
        var result = ContentBuilder.Build(smaller, _source, _output, Version, ContentLayouts.Both);
        foreach (var tree in new[] { Path.Combine(_output, "package", "ab"), Path.Combine(_output, "server", "android", "ab") })
            Assert.Equal(["level", "shared", "ui"], Directory.GetFiles(tree).Select(Path.GetFileName).Order());

        var index = ContentBuilder.IndexOf(smaller, Path.Combine(_output, "package", "ab"));
        Assert.Equal(result.Index.abs.Select(a => (a.name, a.hash, a.size)), index.abs.Select(a => (a.name, a.hash, a.size)));
    }

    [Fact]
    public void The_command_line_reports_faults_and_builds()
    {
        var definitionFile = Path.Combine(_root, "packs.json");
        File.WriteAllText(definitionFile, """
            { "defines": [ { "abName": "a", "resources": ["x.bytes"] }, { "abName": "a", "resources": ["Shared/readme.txt"] } ] }
            """);
        var (code, _, error) = Run("build", "-d", definitionFile, "-s", _source, "-o", _output, "-v", "1.0.1");
        Assert.Equal(1, code);
        Assert.Contains("error: duplicate pack name \"a\"", error);

        File.WriteAllText(definitionFile, """
            // comments are fine
            { "defines": [ { "abName": "a", "resources": ["x.bytes"], "persistent": true } ], "dependencies": {} }
            """);
        (code, _, error) = Run("build", "-d", definitionFile, "-s", _source, "-o", _output, "-v", "1.x");
        Assert.Equal(2, code);
        Assert.Contains("--version", error);
        (code, _, error) = Run("build", "-d", definitionFile, "-s", _source, "-o", _output, "-v", "1.0.1", "--layout", "0");
        Assert.Equal(2, code);
        Assert.Contains("--layout", error);

        (code, var output, error) = Run("build", "-d", definitionFile, "-s", _source, "-o", _output, "-v", "1.0.1", "--layout", "Server");
        Assert.Equal(0, code);
        Assert.Contains("1 packs, 1 resources", output);
        Assert.True(File.Exists(Path.Combine(_output, "server", "android", "ab", "a")));
        Assert.False(Directory.Exists(Path.Combine(_output, "package")));

        File.WriteAllText(definitionFile, """{ "defines": [], "unknownKey": 1 }""");
        (code, _, error) = Run("index", "-d", definitionFile, "-p", _output, "-o", Path.Combine(_root, "i.json"));
        Assert.Equal(1, code);
        Assert.Contains("unknownKey", error);
    }

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var root = new RootCommand { BuildCommand.Create(), IndexCommand.Create() };
        var output = new StringWriter();
        var error = new StringWriter();
        var code = root.Parse(args).Invoke(new InvocationConfiguration { Output = output, Error = error });
        return (code, output.ToString(), error.ToString());
    }
}
