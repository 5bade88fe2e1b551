/*
 * Builds the "index" command, which loads a pack definition, has ContentBuilder derive an index
 * from it and the pack folder, and saves the result. It returns 0 on success and 1 after a
 * reported error.
 */
using System.CommandLine;
using Engine;

namespace ContentTool;

/// <summary>"index": index.json for packs already built (hash and size read from their files).</summary>
public static class IndexCommand
{
    public static Command Create()
    {
        var definition = new Option<FileInfo>("--definition", "-d") { Description = "Pack definition (JSON: defines, dependencies)", Required = true };
        var packs = new Option<DirectoryInfo>("--packs", "-p") { Description = "Folder of the pack files (ab/)", Required = true };
        var output = new Option<FileInfo>("--output", "-o") { Description = "index.json to write", Required = true };
        var command = new Command("index", "Write index.json (LZMA container) for built packs") { definition, packs, output };
        command.SetAction(parse =>
        {
            var stderr = parse.InvocationConfiguration.Error;
            try
            {
                // Definition and packs are read before the output folder is touched, so a failure
                // here leaves no new folder or index behind.
                var index = ContentBuilder.IndexOf(PackDefinition.Load(parse.GetValue(definition)!.FullName), parse.GetValue(packs)!.FullName);
                var file = parse.GetValue(output)!.FullName;
                // A FullName is absolute, so even a bare "index.json" has a parent folder here;
                // creating one that exists does nothing.
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                ContentJson.Save(index, file, true);
                parse.InvocationConfiguration.Output.WriteLine($"{index.abs.Count} packs, {index.indices.Count} resources -> {file}");
                return 0;
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                // A message may span several lines; each gets its own "error: " prefix.
                foreach (var line in ex.Message.Split(Environment.NewLine))
                    stderr.WriteLine("error: " + line);
                return 1;
            }
        });
        return command;
    }
}
