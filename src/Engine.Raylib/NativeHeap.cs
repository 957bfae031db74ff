using System;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// The C heap that raylib and the GL driver allocate from. A software GL builds each frame's work in
/// memory it mallocs on the drawing thread; the first frame of a full scene grows that memory by tens
/// of megabytes, and every new page costs a fault the frame waits for (measured under Xvfb: half of a
/// new board's first draw). Two things keep that out of the frame that shows the scene:
/// <see cref="Configure"/>, at the window's start, keeps blocks up to 32 MB on the heap and freed memory
/// with the process instead of handing it back to the system (glibc would otherwise map and unmap
/// such blocks afresh each time); and a <see cref="Prefault"/>, stepped on loading frames, touches
/// that much heap ahead and frees it again, so the first frame of the scene finds its pages in place.
/// Only glibc's heap is tuned (Linux); elsewhere both do nothing.
/// </summary>
internal static unsafe class NativeHeap
{
    /// <summary>glibc's mallopt parameters.</summary>
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    /// <summary>Blocks up to this size come from the heap rather than a mapping of their own (glibc's largest).</summary>
    public const int HeapBlockLimit = 32 << 20;

    /// <summary>Free memory at the heap's top is handed back to the system only beyond this.</summary>
    public const int KeptFreeMemory = 1 << 30;

    private static bool? configured;

    /// <summary>True when the heap is tuned (glibc); called once, before the window opens.</summary>
    public static bool Configure()
    {
        if (configured is { } done)
        {
            return done;
        }
        bool tuned = false;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                tuned = mallopt(MmapThreshold, HeapBlockLimit) == 1 && mallopt(TrimThreshold, KeptFreeMemory) == 1;
            }
            catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
            {
                // another C library: the heap stays as it is
            }
        }
        configured = tuned;
        return tuned;
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int parameter, int value);

    /// <summary>
    /// Heap memory touched ahead in steps, one block a step, then freed all at once. Made and stepped on
    /// the drawing thread: glibc gives each thread its own heap, and the GL allocates on this one.
    /// </summary>
    public sealed class Prefault
    {
        private readonly nint[] blocks;
        private readonly nuint blockBytes;
        private int touched;

        public Prefault(int megabytes, int megabytesPerStep)
        {
            int steps = Math.Max(1, (megabytes + megabytesPerStep - 1) / megabytesPerStep);
            blocks = new nint[Configure() ? steps : 0];
            blockBytes = (nuint)megabytesPerStep << 20;
        }

        public bool isDone => touched >= blocks.Length;

        /// <summary>Touches the next block; after the last, frees them all (the freed memory stays with the heap).</summary>
        public void Step()
        {
            if (isDone)
            {
                return;
            }
            void* block = NativeMemory.Alloc(blockBytes);
            NativeMemory.Clear(block, blockBytes);
            blocks[touched++] = (nint)block;
            if (!isDone)
            {
                return;
            }
            for (int i = blocks.Length - 1; i >= 0; i--)
            {
                NativeMemory.Free((void*)blocks[i]);
                blocks[i] = 0;
            }
        }
    }
}
