using System.Runtime.InteropServices;

namespace Marksman.Desktop.Platform;

/// <summary>
/// The Windows build is a GUI program, which Windows starts without a console. Started from a
/// terminal, it borrows that terminal so the version, the help and command-line errors still show
/// there; started from Explorer there is none to borrow and nothing changes.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    /// <summary>Attaches to the parent's console unless the output already goes somewhere (a pipe, a file).</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        if (Console.IsOutputRedirected && Console.IsErrorRedirected) return;
        if (!AttachConsole(ParentProcess)) return;
        // The console's handles arrived after .NET may have cached "no output"; open them afresh.
        if (!Console.IsOutputRedirected) Console.SetOut(new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true });
        if (!Console.IsErrorRedirected) Console.SetError(new StreamWriter(Console.OpenStandardError()) { AutoFlush = true });
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
