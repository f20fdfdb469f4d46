using Flume.Desktop.Cli;
using Raylib_cs;

namespace Flume.Desktop.Hosting;

/// <summary>Opening, resizing and closing the native window and its OpenGL context.</summary>
internal static class WindowHost
{
    private static int _windowedWidth, _windowedHeight;

    /// <summary>
    /// Opens the window on a display that <see cref="DisplayProbe"/> found usable; false with a one-line reason
    /// when the window library or its GL context still fails.
    /// </summary>
    public static bool TryOpen(PlayOptions options, out string problem)
    {
        problem = "";
        try
        {
            Raylib.SetTraceLogLevel(options.Dev ? TraceLogLevel.Warning : TraceLogLevel.None);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(options.WindowWidth, options.WindowHeight, "Flume");
        }
        catch (DllNotFoundException e)
        {
            problem = "cannot load the window library: " + e.Message.Split('\n')[0];
            return false;
        }
        if (!Raylib.IsWindowReady())
        {
            problem = "cannot open a window with an OpenGL 3.3 context (no usable display or GL driver)";
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        _windowedWidth = options.WindowWidth;
        _windowedHeight = options.WindowHeight;
        if (options.Fullscreen) ToggleFullscreen();
        return true;
    }

    /// <summary>Switches between a window of the last windowed size and fullscreen at the monitor's size.</summary>
    public static void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            // Saved before the resize, after which the screen size would no longer be the windowed
            // one.
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
        }
    }

    public static void Close()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
