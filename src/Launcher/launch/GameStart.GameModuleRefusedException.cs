public partial class GameStart
{
    /// <summary>The game module cannot be started; the message says why.</summary>
    public sealed class GameModuleRefusedException(string reason) : Exception(reason);
}
