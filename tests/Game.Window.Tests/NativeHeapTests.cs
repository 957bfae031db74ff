using System;
using System.IO;
using System.Runtime.InteropServices;
using Engine.Raylib;
using Xunit;

namespace Game.Window.Tests;

/// <summary>
/// The heap touched ahead on loading frames is what later allocations of the same thread get: touching
/// them again costs next to no page faults, where as much fresh memory costs one fault a page.
/// </summary>
public sealed unsafe class NativeHeapTests
{
    private const int Megabytes = 16;

    [Fact]
    public void Memory_touched_ahead_is_reused_without_page_faults_and_fresh_memory_is_not()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        Assert.True(NativeHeap.Configure());
        NativeHeap.Prefault prefault = new(Megabytes, 4);
        for (int step = 0; step < 3; step++)
        {
            prefault.Step();
        }
        Assert.False(prefault.isDone);
        prefault.Step();
        Assert.True(prefault.isDone);

        nint[] reused = new nint[Megabytes];
        nint[] fresh = new nint[Megabytes];
        long reusedFaults = TouchedFaults(reused);
        // the first blocks stay taken: these come from memory the heap never had
        long freshFaults = TouchedFaults(fresh);
        foreach (nint block in reused)
        {
            NativeMemory.Free((void*)block);
        }
        foreach (nint block in fresh)
        {
            NativeMemory.Free((void*)block);
        }

        // a fault a 4 KB page: 4,096 for 16 MB; with huge pages on, one fault maps 2 MB and there is nothing to tell apart
        Assert.True(freshFaults < 256 || reusedFaults * 4 < freshFaults, $"{reusedFaults} faults on the memory touched ahead, {freshFaults} on fresh memory");
    }

    /// <summary>Allocates and writes one megabyte a block; the page faults this thread took meanwhile.</summary>
    private static long TouchedFaults(nint[] blocks)
    {
        long before = ThreadMinorFaults();
        for (int i = 0; i < blocks.Length; i++)
        {
            void* block = NativeMemory.Alloc(1 << 20);
            NativeMemory.Clear(block, 1 << 20);
            blocks[i] = (nint)block;
        }
        return ThreadMinorFaults() - before;
    }

    /// <summary>This thread's minor page faults so far, the tenth field of its stat line.</summary>
    private static long ThreadMinorFaults()
    {
        string stat = File.ReadAllText("/proc/thread-self/stat");
        string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[7], System.Globalization.CultureInfo.InvariantCulture);
    }
}
