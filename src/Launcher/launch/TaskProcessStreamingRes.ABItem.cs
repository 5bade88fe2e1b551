public partial class TaskProcessStreamingRes
{
    /// <summary>One pack read from the package, on its way to the writer thread.</summary>
    public struct ABItem
    {
        public string name;
        public int size;
        public byte[] data;
    }
}
