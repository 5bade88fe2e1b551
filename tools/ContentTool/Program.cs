/*
 * Hands the arguments to the matching subcommand and returns its result as the process exit code.
 */
using System.CommandLine;
using ContentTool;

var root = new RootCommand("Makes the launcher's content: resource packs, index.json and version.json.")
{
    BuildCommand.Create(),
    IndexCommand.Create(),
    ServeCommand.Create(),
    ReplyCommand.Create(),
    ModuleCommand.Create(), KeygenCommand.Create(),
};
return root.Parse(args).Invoke();
