/*
 * Holds one watch's tag and start time; ToString measures up to the moment it is called, so each
 * call differs.
 */
namespace FF1;

public partial class Timer
{
    /// <summary>One running watch of <see cref="Timer"/>.</summary>
    internal sealed class Watcher
    {
        public string? tag;
        public DateTime time;

        public Watcher(string? tag, DateTime time)
        {
            this.tag = tag;
            this.time = time;
        }

        public override string ToString() => FormatElapsed(tag, time);
    }
}
