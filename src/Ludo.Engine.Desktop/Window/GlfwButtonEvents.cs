using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ludo.Engine.Core;

namespace Ludo.Engine.Desktop.Window;

/// <summary>
/// Every mouse button press and release the window receives, in order, a press and release within one frame (a quick
/// click, a touchpad tap) included. Raylib keeps only each button's state at the end of a poll, so such a tap leaves
/// no trace in it, and its gesture system, fed from the same GLFW callback, has reset the tap by the end of the poll
/// too. The GLFW built into raylib's library is not exported, but the library keeps its symbol table: the callback
/// setter is found there and our callback is chained in front of raylib's own, which still gets every event.
/// </summary>
internal static unsafe class GlfwButtonEvents
{
    private const string LIBRARY_FILE = "libraylib.so";
    private const string ANCHOR = "InitWindow";
    private const string CURRENT_CONTEXT = "glfwGetCurrentContext";
    private const string SET_BUTTON_CALLBACK = "glfwSetMouseButtonCallback";
    private const int GLFW_PRESS = 1;

    private static readonly Queue<(int Button, bool Pressed)> s_events = new();
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_raylibCallback;
    private static bool s_installed;

    /// <summary>
    /// Chains the callback into the open window's GLFW; false (and raylib's per-frame state is all there is) where the
    /// library has no symbol table or is not the ELF one of Linux.
    /// </summary>
    public static bool TryInstall()
    {
        if (s_installed) return true;
        try
        {
            if (!OperatingSystem.IsLinux() || LoadedLibraryPath() is not { } path) return false;
            var symbols = ElfSymbols.Read(path, [ANCHOR, CURRENT_CONTEXT, SET_BUTTON_CALLBACK]);
            if (symbols.Count < 3) return false;
            var origin = NativeLibrary.GetExport(NativeLibrary.Load(path), ANCHOR) - (nint)symbols[ANCHOR];
            var currentContext = (delegate* unmanaged[Cdecl]<IntPtr>)(origin + (nint)symbols[CURRENT_CONTEXT]);
            var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>,
                delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)(origin + (nint)symbols[SET_BUTTON_CALLBACK]);
            var window = currentContext();
            if (window == IntPtr.Zero) return false;
            s_raylibCallback = setCallback(window, &OnButton);
            s_installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException)
        {
            EngineLog.Warning($"Quick taps are read from raylib's frame state only: {e.Message}");
            return false;
        }
    }

    /// <summary>The next button event since the last call, oldest first (button 0 is the left one).</summary>
    public static bool TryDequeue(out int button, out bool pressed)
    {
        if (s_events.TryDequeue(out var e))
        {
            (button, pressed) = e;
            return true;
        }
        (button, pressed) = (0, false);
        return false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        s_events.Enqueue((button, action == GLFW_PRESS));
        if (s_raylibCallback != null) s_raylibCallback(window, button, action, mods);
    }

    // The file raylib was loaded from, as the process maps it.
    private static string? LoadedLibraryPath() =>
        File.ReadLines("/proc/self/maps").Select(line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(fields => fields.Length >= 6 && Path.GetFileName(fields[5]) == LIBRARY_FILE)
            .Select(fields => fields[5]).FirstOrDefault();
}
