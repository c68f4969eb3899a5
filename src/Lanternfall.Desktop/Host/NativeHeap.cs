using System.Runtime.InteropServices;

namespace Lanternfall.Desktop.Host;

/// <summary>
/// Settings of the C library's allocator, which holds the pictures between decoding and upload, the GL driver's
/// copies and the audio buffers. By default glibc raises its threshold for giving a block its own mapping each time
/// such a block is freed, so later pictures of that size come from the main heap, and the heap does not shrink once
/// they are freed: every picture ever loaded stays in the process's memory. A fixed threshold hands each large block
/// back to the system when it is freed. And glibc gives threads arenas of their own as they contend, up to eight per
/// core, each keeping the pages it once touched; the game's native work is a few threads (decoding, GL, audio), and the
/// embedded server's start alone added arenas worth several MB to the peak.
/// </summary>
public static partial class NativeHeap
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int ThresholdBytes = 128 * 1024; // glibc's own starting value, kept fixed
    private const int ArenaMax = -8; // M_ARENA_MAX
    private const int Arenas = 2;

    /// <summary>Before the window opens, so every picture's block is placed by it. Elsewhere than glibc it does nothing.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = mallopt(MmapThreshold, ThresholdBytes);
            _ = mallopt(ArenaMax, Arenas);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): its allocator returns large blocks by itself.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
