using System.Runtime.InteropServices;
using Overrun.Engine.Input;

namespace Overrun.Desktop;

/// <summary>
/// The mouse buttons' presses and releases one by one, as the X server reports them. The window
/// library keeps only each button's state at the end of a frame, so a click whose press and release
/// both fall between two frames (a touchpad tap, a quick click) never shows there. This listens to
/// the raw button events on its own connection to the display and tells which button was tapped.
/// Where there is no X display, or no input extension, it reports nothing.
/// </summary>
internal sealed class X11ButtonEvents : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int EventSize = 24 * 8; // an XEvent is 24 longs

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly IntPtr buffer;
    private readonly bool[] rawDown = new bool[Enum.GetValues<MouseButton>().Length];
    private readonly bool[] pressSeen = new bool[Enum.GetValues<MouseButton>().Length];

    private X11ButtonEvents(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        buffer = Marshal.AllocHGlobal(EventSize);
    }

    /// <summary>Listens on the display the window is on; null where that cannot be done.</summary>
    public static X11ButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = 2; // raw events reach every listener, grabbed pointer or not, from 2.1 on
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0 || major * 10 + minor < 21)
            {
                XCloseDisplay(display);
                return null;
            }
            var bits = new byte[3];
            bits[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            bits[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var handle = GCHandle.Alloc(bits, GCHandleType.Pinned);
            try
            {
                var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = bits.Length, Mask = handle.AddrOfPinnedObject() };
                XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
                XFlush(display);
            }
            finally { handle.Free(); }
            return new X11ButtonEvents(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads the events that arrived since the last call and tells which buttons were tapped: pressed
    /// and released without the window ever reporting them held (<paramref name="heldNow"/> and
    /// <paramref name="heldBefore"/> give what it reported now and in the previous frame).
    /// <paramref name="listening"/> false (another window has the focus) drops the events.
    /// </summary>
    public void Read(bool listening, ReadOnlySpan<bool> heldBefore, ReadOnlySpan<bool> heldNow, Span<bool> tapped)
    {
        tapped.Clear();
        while (XPending(display) > 0)
        {
            XNextEvent(display, buffer);
            if (Marshal.ReadInt32(buffer, 0) != GenericEvent || Marshal.ReadInt32(buffer, 32) != opcode) continue;
            if (!XGetEventData(display, buffer)) continue;
            int type = Marshal.ReadInt32(buffer, 36);
            var data = Marshal.ReadIntPtr(buffer, 48);
            int button = ButtonOf(Marshal.ReadInt32(data, 56));
            XFreeEventData(display, buffer);
            if (button < 0 || !listening) continue;
            if (type == XIRawButtonPress) { rawDown[button] = true; pressSeen[button] = true; }
            else if (type == XIRawButtonRelease) rawDown[button] = false;
        }
        for (int b = 0; b < rawDown.Length; b++)
        {
            if (!listening || heldNow[b] || heldBefore[b]) { pressSeen[b] = false; continue; }
            // A press the window missed: once it is over, it was a tap.
            if (pressSeen[b] && !rawDown[b])
            {
                tapped[b] = true;
                pressSeen[b] = false;
            }
        }
    }

    /// <summary>
    /// Where the X server has the pointer, on the screen (root window) in pixels, top-left origin.
    /// The window library's own idea of it goes stale when it moves the pointer itself, as it does
    /// when it frees a locked cursor; the server always knows.
    /// </summary>
    public bool TryQueryPointer(out int rootX, out int rootY)
    {
        bool onScreen = XQueryPointer(display, XDefaultRootWindow(display), out _, out _, out rootX, out rootY, out _, out _, out _);
        return onScreen;
    }

    public void Dispose()
    {
        XCloseDisplay(display);
        Marshal.FreeHGlobal(buffer);
    }

    private static int ButtonOf(int detail) => detail switch
    {
        1 => (int)MouseButton.Left,
        2 => (int)MouseButton.Middle,
        3 => (int)MouseButton.Right,
        _ => -1, // 4 to 7 are the wheel
    };

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern ulong XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XPending(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XNextEvent(IntPtr display, IntPtr eventReturn);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern bool XQueryPointer(IntPtr display, ulong window, out ulong root, out ulong child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [DllImport("libX11.so.6")]
    private static extern bool XGetEventData(IntPtr display, IntPtr cookie);

    [DllImport("libX11.so.6")]
    private static extern void XFreeEventData(IntPtr display, IntPtr cookie);

    [DllImport("libXi.so.6")]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport("libXi.so.6")]
    private static extern int XISelectEvents(IntPtr display, ulong window, ref XIEventMask masks, int count);
}
