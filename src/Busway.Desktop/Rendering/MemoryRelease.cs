using System.Runtime.InteropServices;

namespace Busway.Desktop.Rendering;

/// <summary>
/// Gives memory back to the system after a big let-go (a level's scenery dropped, scenery merged ahead now on the
/// GPU, a scene left behind). The game allocates next to nothing from frame to frame, so without this the managed
/// heap would keep its garbage until some later load, and the C heap (where the driver kept the freed meshes) would
/// keep its pages. Run only where a frame can afford a few milliseconds: a menu, a loading screen, a frame that
/// has just built a scene.
/// </summary>
internal sealed partial class MemoryRelease
{
    private bool _noTrim;

    public void Now()
    {
        // The merged meshes' copies in memory were large arrays: their heap is only given back when compacted.
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        TrimNativeHeap();
    }

    // glibc keeps freed pages in its heap until asked; elsewhere (or with another C library) there is nothing to ask.
    private void TrimNativeHeap()
    {
        if (_noTrim || !OperatingSystem.IsLinux()) return;
        try { _ = MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _noTrim = true; }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
