public partial class EventDispatcherAOT
{
    /// <summary>One binding; released bindings are pooled and reused.</summary>
    private sealed class Listener
    {
        public int id;
        public int hash;
        public Action? action;
        public Action<object?>? actionObj;
        // Whether the listener sits in the pool, so a listener is queued at most once.
        public bool pooled;

        public void Dispose()
        {
            id = 0;
            hash = 0;
            action = null;
            actionObj = null;
        }

        [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "An instance operation of this type's fixed surface.")]
        public void Invoke()
        {
        }
    }
}
