using System.Runtime.InteropServices;

namespace Flume.Desktop.Hosting;

/// <summary>
/// Looks at the X display before the window library does: that library crashes the process when the display
/// cannot be opened or offers no OpenGL, where a player needs one line that says which display and what it
/// lacks. Linux only (elsewhere the window library reports failures itself).
/// </summary>
internal static unsafe partial class DisplayProbe
{
    private const string X11 = "libX11.so.6", Gl = "libGL.so.1", LibC = "libc";

    // GLX attribute names and values (glx.h) for a double-buffered RGBA config that can draw to an X window.
    private const int GlxXRenderable = 0x8012, GlxDrawableType = 0x8010, GlxWindowBit = 1, GlxRenderType = 0x8011, GlxRgbaBit = 1;
    private const int GlxXVisualType = 0x22, GlxTrueColor = 0x8002, GlxDoubleBuffer = 5, GlxRedSize = 8, GlxGreenSize = 9, GlxBlueSize = 10;

    // The context the window asks for: OpenGL 3.3, core profile (GLX_ARB_create_context).
    private const int GlMajor = 3, GlMinor = 3;
    private const int GlxContextMajorVersion = 0x2091, GlxContextMinorVersion = 0x2092, GlxContextProfileMask = 0x9126, GlxContextCoreProfileBit = 1;

    [ThreadStatic]
    private static int _xErrors;

    private static readonly int[] WindowConfig =
    [
        GlxXRenderable, 1,
        GlxDrawableType, GlxWindowBit,
        GlxRenderType, GlxRgbaBit,
        GlxXVisualType, GlxTrueColor,
        GlxDoubleBuffer, 1,
        GlxRedSize, 5, GlxGreenSize, 5, GlxBlueSize, 5,
        0,
    ];

    /// <summary>
    /// Null when a window with an OpenGL context can be asked for; otherwise one line naming the display and
    /// what is missing.
    /// </summary>
    public static string? FindProblem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            return string.IsNullOrEmpty(wayland)
                ? "no display to open a window on (DISPLAY is not set); on a machine without a screen run it under xvfb-run -a"
                : $"no X display to open a window on: DISPLAY is not set, and the game draws through X11 (the Wayland display {wayland} needs XWayland)";
        }

        IntPtr dpy;
        try
        {
            // Xlib prints its own complaint (an authorisation refused, say) on standard error: ours is the one line.
            dpy = WithoutStandardError(() => XOpenDisplay(null));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"cannot open the X display {display}: the X11 library ({X11}) is not installed";
        }
        if (dpy == IntPtr.Zero)
            return $"cannot open the X display {display}: no X server answers there, or it refused the connection";
        string? problem = GlProblem(dpy, display);
        if (problem != null)
        {
            XCloseDisplay(dpy);
            return problem;
        }
        // Closing the connection after its GL calls lets the GL library tear down what it set up for that display while
        // the window library sets it up again for its own: about one start in ten on a busy machine then crashed on a
        // missing GL entry point as the window made its first texture. The connection stays open for the process.
        _probedDisplay = dpy;
        return null;
    }

    // The display connection of a successful probe, kept open (see FindProblem).
    private static IntPtr _probedDisplay;

    private static string? GlProblem(IntPtr dpy, string display)
    {
        int screen = XDefaultScreen(dpy);
        int depth = XDefaultDepth(dpy, screen);
        try
        {
            if (!glXQueryExtension(dpy, out _, out _))
                return $"X display {display} has no GLX extension, so it offers no OpenGL" + (depth < 24 ? $" (its screen is {depth}-bit)" : "");
            if (!glXQueryVersion(dpy, out int major, out int minor) || major < 1 || (major == 1 && minor < 3))
                return $"X display {display} has GLX {major}.{minor}; OpenGL windows need GLX 1.3 or newer";
            IntPtr configs = glXChooseFBConfig(dpy, screen, WindowConfig, out int count);
            if (configs == IntPtr.Zero || count <= 0)
                return $"X display {display} offers no true-colour OpenGL visual for a window (its screen is {depth}-bit)";
            IntPtr config = Marshal.ReadIntPtr(configs);
            bool context = WithoutStandardError(() => CanCreateContext(dpy, config));
            XFree(configs);
            if (!context)
                return $"X display {display} offers no OpenGL {GlMajor}.{GlMinor} core context (its OpenGL driver is older)";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"cannot use OpenGL on the X display {display}: the OpenGL library ({Gl}) is not installed";
        }
        return null;
    }

    // The window library asks for exactly this context and crashes when it cannot have it, so one is made and
    // dropped here first. A refusal comes as an X error, whose default handler would end the process.
    private static bool CanCreateContext(IntPtr dpy, IntPtr config)
    {
        IntPtr create = glXGetProcAddressARB("glXCreateContextAttribsARB");
        if (create == IntPtr.Zero) return false;
        int* attributes = stackalloc int[]
        {
            GlxContextMajorVersion, GlMajor,
            GlxContextMinorVersion, GlMinor,
            GlxContextProfileMask, GlxContextCoreProfileBit,
            0,
        };
        _xErrors = 0;
        IntPtr previous = XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&CountXError);
        IntPtr context = ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)create)(dpy, config, IntPtr.Zero, 1, attributes);
        XSync(dpy, 0);
        XSetErrorHandler(previous);
        if (context == IntPtr.Zero) return false;
        glXDestroyContext(dpy, context);
        return _xErrors == 0;
    }

    [UnmanagedCallersOnly]
    private static int CountXError(IntPtr display, IntPtr errorEvent)
    {
        _xErrors++;
        return 0;
    }

    // Points file descriptor 2 at /dev/null while the call runs.
    private static T WithoutStandardError<T>(Func<T> call)
    {
        int saved = dup(2);
        int devNull = saved >= 0 ? open("/dev/null", 1) : -1;
        if (devNull < 0)
        {
            if (saved >= 0) close(saved);
            return call();
        }
        dup2(devNull, 2);
        close(devNull);
        try
        {
            return call();
        }
        finally
        {
            dup2(saved, 2);
            close(saved);
        }
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XDefaultDepth(IntPtr display, int screen);

    [LibraryImport(X11)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(Gl)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [LibraryImport(Gl)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool glXQueryVersion(IntPtr display, out int major, out int minor);

    [LibraryImport(Gl)]
    private static partial IntPtr glXChooseFBConfig(IntPtr display, int screen, int[] attributes, out int count);

    [LibraryImport(X11)]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    [LibraryImport(X11)]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport(Gl, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr glXGetProcAddressARB(string name);

    [LibraryImport(Gl)]
    private static partial void glXDestroyContext(IntPtr display, IntPtr context);

    [LibraryImport(LibC, SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport(LibC, SetLastError = true)]
    private static partial int dup2(int fd, int to);

    [LibraryImport(LibC, StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport(LibC, SetLastError = true)]
    private static partial int close(int fd);
}
