using System.Runtime.InteropServices;

namespace Cleave.Desktop.Tests;

/// <summary>
/// A few calls of the X client library for tests that look at the real window from outside, as a
/// person sees it: the window's pixels as the X server holds them, its place and size, closing it
/// the way a window manager's close button does (a WM_DELETE_WINDOW message), and setting the
/// screen's density for the programs started on it (the Xft.dpi resource).
/// </summary>
internal sealed class X11 : IDisposable
{
    const string LIB = "libX11.so.6";
    const int Z_PIXMAP = 2;
    const int CLIENT_MESSAGE = 33;
    const int PROP_MODE_REPLACE = 0;

    [DllImport(LIB)] static extern IntPtr XOpenDisplay(string? name);
    [DllImport(LIB)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(LIB)] static extern IntPtr XInternAtom(IntPtr display, string name, bool only_if_exists);
    [DllImport(LIB)] static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, long mask, ref ClientMessageEvent e);
    [DllImport(LIB)] static extern int XFlush(IntPtr display);
    [DllImport(LIB)] static extern int XSync(IntPtr display, bool discard);
    [DllImport(LIB)] static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong plane_mask, int format);
    [DllImport(LIB)] static extern int XGetWindowAttributes(IntPtr display, IntPtr window, out WindowAttributes attributes);
    [DllImport(LIB)] static extern bool XTranslateCoordinates(IntPtr display, IntPtr from, IntPtr to, int x, int y, out int to_x, out int to_y, out IntPtr child);
    [DllImport(LIB)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(LIB)] static extern int XChangeProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr type, int format, int mode, byte[] data, int count);
    [DllImport(LIB)] static extern int XFree(IntPtr data);

    // XClientMessageEvent, padded to the size of the XEvent union that XSendEvent reads.
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    struct ClientMessageEvent
    {
        public int type;
        public IntPtr serial;
        public int send_event;
        public IntPtr display;
        public IntPtr window;
        public IntPtr message_type;
        public int format;
        public IntPtr l0, l1, l2, l3, l4;
    }

    // The head of XWindowAttributes, with room for the rest.
    [StructLayout(LayoutKind.Sequential)]
    struct WindowAttributes
    {
        public int x, y, width, height, border_width, depth;
        [MarshalAs(UnmanagedType.ByValArray, SizeConst = 32)] public long[] rest;
    }

    readonly IntPtr _display;

    /// <summary>Connects to the display named by DISPLAY, or to <paramref name="display"/>.</summary>
    public X11(string? display = null)
    {
        _display = XOpenDisplay(display);
        if (_display == IntPtr.Zero) throw new InvalidOperationException($"cannot open the X display {display ?? Environment.GetEnvironmentVariable("DISPLAY")}");
    }

    static IntPtr Id(string window) => new(long.Parse(window, System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The window's top left corner on the screen and its size, in pixels.</summary>
    public (int X, int Y, int Width, int Height) Geometry(string window)
    {
        XSync(_display, false);
        XGetWindowAttributes(_display, Id(window), out WindowAttributes a);
        XTranslateCoordinates(_display, Id(window), XDefaultRootWindow(_display), 0, 0, out int x, out int y, out _);
        return (x, y, a.width, a.height);
    }

    /// <summary>The window's pixels as 0xRRGGBB values, row by row from the top.</summary>
    public (int Width, int Height, int[] Pixels) Capture(string window)
    {
        var (_, _, w, h) = Geometry(window);
        IntPtr image = XGetImage(_display, Id(window), 0, 0, (uint)w, (uint)h, ulong.MaxValue, Z_PIXMAP);
        if (image == IntPtr.Zero) throw new InvalidOperationException("the window's image could not be read");
        try
        {
            // XImage: data at 16, bytes_per_line at 44, bits_per_pixel at 48 (64-bit layout).
            IntPtr data = Marshal.ReadIntPtr(image, 16);
            int stride = Marshal.ReadInt32(image, 44), bpp = Marshal.ReadInt32(image, 48);
            if (bpp != 32) throw new InvalidOperationException($"expected 32 bits a pixel, got {bpp}");
            var pixels = new int[w * h];
            var row = new int[w];
            for (int y = 0; y < h; y++)
            {
                Marshal.Copy(data + y * stride, row, 0, w);
                for (int x = 0; x < w; x++) pixels[y * w + x] = row[x] & 0xFFFFFF;
            }
            return (w, h, pixels);
        }
        finally
        {
            XFree(Marshal.ReadIntPtr(image, 16));
            XFree(image);
        }
    }

    /// <summary>Asks the window to close, as a window manager's close button does.</summary>
    public void Close(string window)
    {
        var e = new ClientMessageEvent
        {
            type = CLIENT_MESSAGE,
            window = Id(window),
            message_type = XInternAtom(_display, "WM_PROTOCOLS", false),
            format = 32,
            l0 = XInternAtom(_display, "WM_DELETE_WINDOW", false),
        };
        XSendEvent(_display, Id(window), false, 0, ref e);
        XFlush(_display);
    }

    /// <summary>Sets the screen's density for programs that start from now on (GLFW reads Xft.dpi as the content scale × 96).</summary>
    public void SetDpi(int dpi)
    {
        byte[] text = System.Text.Encoding.ASCII.GetBytes($"Xft.dpi:\t{dpi}\n");
        XChangeProperty(_display, XDefaultRootWindow(_display), XInternAtom(_display, "RESOURCE_MANAGER", false),
            XInternAtom(_display, "STRING", false), 8, PROP_MODE_REPLACE, text, text.Length);
        XSync(_display, false);
    }

    public void Dispose() => XCloseDisplay(_display);
}
