using System.Reflection;
using System.Runtime.InteropServices;
using Marksman.Engine.Core;
using Raylib_cs;

namespace Marksman.Desktop.Platform;

/// <summary>
/// Asks the GL driver how much video memory it has. Drivers answer through different extensions
/// (NVIDIA's, AMD's, Mesa's GLX query) or not at all; no answer is 0, never an error.
/// </summary>
public static unsafe class GraphicsMemory
{
    private const uint GlExtensions = 0x1F03;
    private const uint GlNumExtensions = 0x821D;
    private const uint GpuMemoryInfoDedicatedVidmemNvx = 0x9047;
    private const uint TextureFreeMemoryAti = 0x87FC;
    private const int GlxRendererVideoMemoryMesa = 0x8187;

    /// <summary>Video memory in MB from the current GL context, or 0 when the driver does not say.</summary>
    public static int QueryMB()
    {
        try
        {
            var getIntegerv = (delegate* unmanaged<uint, int*, void>)GladFunction("glad_glGetIntegerv");
            var getStringi = (delegate* unmanaged<uint, uint, byte*>)GladFunction("glad_glGetStringi");
            if (getIntegerv != null && getStringi != null)
            {
                var extensions = Extensions(getIntegerv, getStringi);
                int kb = 0;
                if (extensions.Contains("GL_NVX_gpu_memory_info")) getIntegerv(GpuMemoryInfoDedicatedVidmemNvx, &kb);
                else if (extensions.Contains("GL_ATI_meminfo"))
                {
                    // Four values; the first is the free pool, the closest AMD's driver comes to a size.
                    int* values = stackalloc int[4];
                    getIntegerv(TextureFreeMemoryAti, values);
                    kb = values[0];
                }
                if (kb > 0) return kb / 1024;
            }
            return MesaVideoMemoryMB();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or MarshalDirectiveException)
        {
            Log.Info($"Graphics memory unknown: {e.Message}");
            return 0;
        }
    }

    private static HashSet<string> Extensions(delegate* unmanaged<uint, int*, void> getIntegerv, delegate* unmanaged<uint, uint, byte*> getStringi)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        int count = 0;
        getIntegerv(GlNumExtensions, &count);
        for (uint i = 0; i < count; i++)
        {
            byte* name = getStringi(GlExtensions, i);
            if (name != null) names.Add(Marshal.PtrToStringUTF8((IntPtr)name) ?? "");
        }
        return names;
    }

    /// <summary>"OpenGL 4.5 (Core Profile) Mesa 22.3.6, llvmpipe (LLVM 15.0.6, 256 bits)", for the log; "unknown" when the driver does not say.</summary>
    public static string RendererDescription()
    {
        const uint GlRenderer = 0x1F01, GlVersion = 0x1F02;
        var getString = (delegate* unmanaged<uint, byte*>)GladFunction("glad_glGetString");
        if (getString == null) return "unknown";
        string version = Marshal.PtrToStringUTF8((IntPtr)getString(GlVersion)) ?? "?";
        string renderer = Marshal.PtrToStringUTF8((IntPtr)getString(GlRenderer)) ?? "?";
        return $"OpenGL {version}, {renderer}";
    }

    /// <summary>A GL entry point from the loader table inside raylib's own library, or null.</summary>
    internal static void* GladFunction(string name)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var lib))
            return null;
        // The export is the loader's variable that holds the function pointer, not the function.
        return NativeLibrary.TryGetExport(lib, name, out var slot) ? *(void**)slot : null;
    }

    /// <summary>Mesa's GLX_MESA_query_renderer, on X11 only; it answers for software rendering too.</summary>
    private static int MesaVideoMemoryMB()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", Assembly.GetExecutingAssembly(), null, out var gl)) return 0;
        if (!NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc)) return 0;
        // Only ask when our context is a GLX one; under EGL the query would have nothing to talk to.
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentContext", out var current) || ((delegate* unmanaged<void*>)current)() == null) return 0;
        var lookup = (delegate* unmanaged<byte*, void*>)getProc;
        void* query;
        fixed (byte* name = "glXQueryCurrentRendererIntegerMESA\0"u8) query = lookup(name);
        if (query == null) return 0;
        uint mb = 0;
        bool ok = ((delegate* unmanaged<int, uint*, int>)query)(GlxRendererVideoMemoryMesa, &mb) != 0;
        return ok ? (int)Math.Min(mb, int.MaxValue) : 0;
    }
}
