using System.Runtime.InteropServices;

namespace Kavro.Desktop.Rendering;

/// <summary>
/// How glibc's allocator treats the window's big native blocks (painted pictures, font atlases, the
/// software renderer's textures). By default it raises its mapping threshold after the first large
/// block is freed, so later pictures land in its heaps and stay resident once freed. Set once, before
/// the window opens.
/// </summary>
public static class NativeHeap
{
    private const int MmapThreshold = -3;

    public static void Tune()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // Blocks from 128 KiB up are mapped on their own and go back to the system when freed.
            MallOpt(MmapThreshold, 128 * 1024);
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);
}
