using System.Runtime.InteropServices;

namespace Tallyfoss.Engine;

/// <summary>
/// The C heap that native libraries (Skia, OpenAL, the GL driver) allocate from. glibc keeps pages freed in the
/// middle of its heap mapped, so a burst of native work (drawing every SVG) would stay in the resident set for
/// the whole run; <see cref="Trim"/> hands them back once. Anywhere but glibc it does nothing.
/// </summary>
public static class NativeHeap
{
    private static bool s_unavailable;

    /// <summary>Returns the heap's free pages to the system; false where that cannot be done.</summary>
    public static bool Trim()
    {
        if (s_unavailable || !OperatingSystem.IsLinux()) return false;
        try
        {
            malloc_trim(0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // musl and other C libraries have no such call
            s_unavailable = true;
            return false;
        }
    }

    [DllImport("libc")]
    private static extern int malloc_trim(nuint pad);
}
