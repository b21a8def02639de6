using System.Runtime.InteropServices;

namespace Kavro.Desktop.Rendering;

/// <summary>A picture's RGBA bytes outside the managed heap, from painting to upload; freed after it.</summary>
public sealed unsafe class Pixels : IDisposable
{
    public Pixels(int length)
    {
        Length = length;
        Pointer = (byte*)NativeMemory.Alloc((nuint)length);
    }

    public byte* Pointer { get; private set; }
    public int Length { get; }
    public Span<byte> Span => new(Pointer, Length);

    public void Dispose()
    {
        if (Pointer == null) return;
        NativeMemory.Free(Pointer);
        Pointer = null;
    }

    /// <summary>
    /// Hands freed painting memory back to the system. glibc keeps large freed blocks in its heaps
    /// once it has raised its mapping threshold, so a screen's worth of painting would stay resident.
    /// </summary>
    public static void ReturnFreeMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
