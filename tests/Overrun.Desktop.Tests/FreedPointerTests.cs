using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Overrun.Desktop.InputScript;
using Raylib_cs;

namespace Overrun.Desktop.Tests;

/// <summary>
/// The window's pointer after a locked cursor is freed, read in a real window on a virtual display
/// of the test's own: the window library moves the pointer to the window's middle as it frees it,
/// and must not go on reporting where the pointer was before the lock.
/// </summary>
[Collection(GameProcessCollection.Name)]
public sealed class FreedPointerTests
{
    private const int Width = 400, Height = 300;

    [XvfbTheory]
    [InlineData(60, 70)]
    [InlineData(330, 40)]
    public void AFreedCursorIsWhereTheDisplayServerHasIt(int beforeX, int beforeY)
    {
        using var display = VirtualDisplay.Start();
        string? previous = Environment.GetEnvironmentVariable("DISPLAY");
        SetDisplay(display.Name); // the window library reads the process's own environment
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "pointer");
        try
        {
            using var input = new RaylibInput();
            var frame = new InputFrame();
            display.Warp(beforeX, beforeY); // the pointer rests on a menu button
            PumpUntil(() => Raylib.GetMousePosition() == new Vector2(beforeX, beforeY), "the window sees the pointer where it was put");
            input.Capture(frame, Height);
            Assert.Equal(new Vector2(beforeX, Height - beforeY), frame.MousePosition);

            Raylib.DisableCursor(); // play: the cursor is locked
            Pump(3);
            Raylib.EnableCursor(); // a pause: the cursor is freed, and the library moves it
            input.PointerFreed();
            PumpUntil(() => display.Pointer() != (beforeX, beforeY), "the library moves the freed pointer");
            Pump(1);
            var (x, y) = display.Pointer();
            input.Capture(frame, Height);
            Assert.Equal(new Vector2(x, Height - y), frame.MousePosition);
            Assert.NotEqual(new Vector2(beforeX, Height - beforeY), frame.MousePosition);
        }
        finally
        {
            Raylib.CloseWindow();
            SetDisplay(previous);
        }
    }

    private static void SetDisplay(string? name)
    {
        Environment.SetEnvironmentVariable("DISPLAY", name);
        if (name is null) unsetenv("DISPLAY");
        else setenv("DISPLAY", name, 1);
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int unsetenv(string name);

    /// <summary>Runs window frames, which hand the display's events to the library.</summary>
    private static void Pump(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
        }
    }

    /// <summary>Runs window frames until <paramref name="done"/>, however slow the display is, within a generous limit.</summary>
    private static void PumpUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("Waited in vain until " + what + ".");
            Pump(1);
        }
    }

    /// <summary>An X server of the test's own, with a connection to move and find its pointer.</summary>
    private sealed class VirtualDisplay : IDisposable
    {
        private readonly Process server;
        private readonly IntPtr connection;

        private VirtualDisplay(Process server, string name, IntPtr connection)
        {
            this.server = server;
            Name = name;
            this.connection = connection;
        }

        public string Name { get; }

        public static VirtualDisplay Start()
        {
            var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            var server = Process.Start(start)!;
            var line = server.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result is not { Length: > 0 } number)
            {
                server.Kill();
                throw new InvalidOperationException("Xvfb did not say which display it took.");
            }
            string name = ":" + number.Trim();
            var connection = XOpenDisplay(name);
            Assert.NotEqual(IntPtr.Zero, connection);
            return new VirtualDisplay(server, name, connection);
        }

        public void Warp(int x, int y)
        {
            XWarpPointer(connection, 0, XDefaultRootWindow(connection), 0, 0, 0, 0, x, y);
            XFlush(connection);
        }

        public (int X, int Y) Pointer()
        {
            XQueryPointer(connection, XDefaultRootWindow(connection), out _, out _, out int x, out int y, out _, out _, out _);
            return (x, y);
        }

        public void Dispose()
        {
            XCloseDisplay(connection);
            try { server.Kill(); server.WaitForExit(5000); }
            catch (InvalidOperationException) { } // it ended already
            server.Dispose();
        }

        [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
        private static extern IntPtr XOpenDisplay(string name);

        [DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(IntPtr display);

        [DllImport("libX11.so.6")]
        private static extern ulong XDefaultRootWindow(IntPtr display);

        [DllImport("libX11.so.6")]
        private static extern int XWarpPointer(IntPtr display, ulong source, ulong destination, int sourceX, int sourceY, uint sourceWidth, uint sourceHeight, int x, int y);

        [DllImport("libX11.so.6")]
        private static extern int XFlush(IntPtr display);

        [DllImport("libX11.so.6")]
        private static extern bool XQueryPointer(IntPtr display, ulong window, out ulong root, out ulong child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    }
}
