using System.Runtime.InteropServices;

namespace Exhibition.Raylib.Input;

/// <summary>
/// Mouse-button presses as the X server saw them, on a connection of its own. The window reads button states once
/// a frame, so a click whose press and release both fall between two frames would be missed; the X input
/// extension's raw button events are sent to every client that asks for them, so each press is counted here
/// however short it was. Where there is no X server (or no input extension 2.1) nothing is counted and the
/// window's own states are all there is.
/// </summary>
internal sealed unsafe partial class X11ButtonPresses : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int AllMasterDevices = 1;
    private const int MaskLength = 4;

    // Offset of `detail` (the button number) in an XIRawEvent on 64-bit systems.
    private const int DetailOffset = 56;

    private nint display;
    private int opcode;

    private X11ButtonPresses(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>Starts watching, or returns null where raw button events cannot be had.</summary>
    public static X11ButtonPresses? TryStart()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                return null;
            }

            int major = 2, minor = 1;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0
                || major < 2 || (major == 2 && minor < 1))
            {
                XCloseDisplay(display);
                return null;
            }

            var bits = stackalloc byte[MaskLength];
            new Span<byte>(bits, MaskLength).Clear();
            bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            var mask = new EventMask { DeviceId = AllMasterDevices, Length = MaskLength, Bits = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new X11ButtonPresses(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Marks the buttons pressed since the last call (indices as the engine's mouse buttons: left, right, middle).</summary>
    public void Collect(Span<bool> pressed)
    {
        pressed.Clear();
        if (display == 0)
        {
            return;
        }

        var buffer = stackalloc byte[192];
        while (XPending(display) > 0)
        {
            XNextEvent(display, buffer);
            var cookie = (EventCookie*)buffer;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode || XGetEventData(display, cookie) == 0)
            {
                continue;
            }

            if (cookie->EventType == RawButtonPress && cookie->Data != 0)
            {
                var index = *(int*)((byte*)cookie->Data + DetailOffset) switch
                {
                    1 => 0,
                    3 => 1,
                    2 => 2,
                    _ => -1,
                };
                if (index >= 0 && index < pressed.Length)
                {
                    pressed[index] = true;
                }
            }

            XFreeEventData(display, cookie);
        }
    }

    public void Dispose()
    {
        if (display != 0)
        {
            XCloseDisplay(display);
            display = 0;
            opcode = 0;
        }
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, byte* eventReturn);

    [LibraryImport(X11)]
    private static partial int XGetEventData(nint display, EventCookie* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, EventCookie* cookie);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, nuint window, EventMask* masks, int count);

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int Length;
        public byte* Bits;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
        public uint Cookie;
        public nint Data;
    }
}
