namespace Cleave.Slicer;

/// <summary>Buffers shared by the cutter and its workers, so that steady cutting reuses their arrays.</summary>
internal static class MeshBufferPool
{
    const int MAX_KEPT = 64;
    static readonly Stack<MeshBuffer> s_free = new();

    public static MeshBuffer Rent()
    {
        lock (s_free) return s_free.Count > 0 ? s_free.Pop() : new MeshBuffer();
    }

    public static void Return(MeshBuffer? buffer)
    {
        if (buffer is null) return;
        buffer.BindPoses = null;
        lock (s_free) if (s_free.Count < MAX_KEPT) s_free.Push(buffer);
    }
}
