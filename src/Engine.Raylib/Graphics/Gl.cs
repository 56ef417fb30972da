using System.Runtime.InteropServices;

namespace Engine.RaylibBackend.Graphics;

/// <summary>
/// The few OpenGL calls rlgl does not wrap (the stencil buffer). They go to the system's GL
/// dispatch library, which forwards them to the context raylib made current.
/// </summary>
internal static partial class Gl
{
    const string Lib = "libGL.so.1";

    // The GL library has another name off Linux.
    static Gl()
    {
        try
        {
            NativeLibrary.SetDllImportResolver(typeof(Gl).Assembly, (name, assembly, path) =>
            {
                if (name != Lib) return IntPtr.Zero;
                var other = OperatingSystem.IsWindows() ? "opengl32.dll"
                    : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : null;
                return other != null && NativeLibrary.TryLoad(other, out var handle) ? handle : IntPtr.Zero;
            });
        }
        catch (InvalidOperationException)
        {
            // A resolver is already set for this assembly.
        }
    }

    /// <summary>Whether the GL library can be loaded (masks need it).</summary>
    public static bool Available
    {
        get
        {
            try
            {
                GetError();
                return true;
            }
            catch (DllNotFoundException) { return false; }
            catch (EntryPointNotFoundException) { return false; }
        }
    }

    public const int STENCIL_TEST = 0x0B90;
    public const int KEEP = 0x1E00;
    public const int REPLACE = 0x1E01;
    public const int ALWAYS = 0x0207;
    public const int EQUAL = 0x0202;
    public const int NOTEQUAL = 0x0205;
    public const int STENCIL_BUFFER_BIT = 0x0400;
    public const int STENCIL_BITS = 0x0D57;

    [LibraryImport(Lib, EntryPoint = "glEnable")] public static partial void Enable(int cap);
    [LibraryImport(Lib, EntryPoint = "glDisable")] public static partial void Disable(int cap);
    [LibraryImport(Lib, EntryPoint = "glStencilFunc")] public static partial void StencilFunc(int func, int reference, uint mask);
    [LibraryImport(Lib, EntryPoint = "glStencilOp")] public static partial void StencilOp(int sfail, int dpfail, int dppass);
    [LibraryImport(Lib, EntryPoint = "glStencilMask")] public static partial void StencilMask(uint mask);
    [LibraryImport(Lib, EntryPoint = "glClearStencil")] public static partial void ClearStencil(int s);
    [LibraryImport(Lib, EntryPoint = "glClear")] public static partial void Clear(int mask);
    [LibraryImport(Lib, EntryPoint = "glGetIntegerv")] public static partial void GetIntegerv(int pname, out int value);
    [LibraryImport(Lib, EntryPoint = "glGetError")] public static partial int GetError();

    /// <summary>Stencil bits of the window's framebuffer: 0 when it has none (masks cannot clip), -1 when unknown.</summary>
    public static int WindowStencilBits()
    {
        for (var i = 0; i < 16 && GetError() != 0; i++) { }
        GetIntegerv(STENCIL_BITS, out var bits);
        return GetError() == 0 ? bits : -1;
    }
}
