using System.Diagnostics;
using System.IO.Compression;
using System.Runtime.InteropServices;

namespace SquadTrail.Tests.Desktop;

/// <summary>
/// An Xvfb display of the test's own, with a keyboard the test types on (the XTest extension, as a
/// person's key presses arrive) and a camera on its whole screen. For the window tests that play by keys.
/// </summary>
internal sealed unsafe partial class VirtualDisplay : IDisposable
{
    public const int Width = 1280, Height = 1024;

    private readonly Process _server;
    private readonly IntPtr _display;

    private VirtualDisplay(Process server, string name, IntPtr display)
    {
        _server = server;
        Name = name;
        _display = display;
    }

    /// <summary>The display's name for DISPLAY, as ":N".</summary>
    public string Name { get; }

    public static VirtualDisplay Start()
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The server picks a free display and writes its number on our pipe; no other client may connect from elsewhere.
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp", "-ac" }) start.ArgumentList.Add(arg);
        var server = Process.Start(start)!;
        _ = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
        {
            server.Kill();
            throw new InvalidOperationException("Xvfb started but named no display.");
        }
        var name = ":" + number.Trim();
        var display = XOpenDisplay(name);
        if (display == IntPtr.Zero)
        {
            server.Kill();
            throw new InvalidOperationException($"The virtual display {name} could not be opened.");
        }
        return new VirtualDisplay(server, name, display);
    }

    /// <summary>Puts the pointer at a screen point (no button is pressed): keys go to the window under it.</summary>
    public void MovePointer(int x, int y)
    {
        _ = XTestFakeMotionEvent(_display, -1, x, y, 0);
        _ = XFlush(_display);
    }

    /// <summary>Presses or lets go of the key of an X key symbol (0xff52 is Up, 0xff0d Return...).</summary>
    public void Key(ulong keysym, bool down)
    {
        byte code = XKeysymToKeycode(_display, (nuint)keysym);
        if (code == 0) throw new ArgumentException($"The virtual keyboard has no key for 0x{keysym:x}.", nameof(keysym));
        _ = XTestFakeKeyEvent(_display, code, down ? 1 : 0, 0);
        _ = XFlush(_display);
    }

    /// <summary>A quick tap: pressed and let go at once, far inside one frame.</summary>
    public void Tap(ulong keysym)
    {
        Key(keysym, true);
        Key(keysym, false);
    }

    /// <summary>Writes the whole screen as a PNG (RGB, 8 bits a channel).</summary>
    public void Screenshot(string path)
    {
        var image = XGetImage(_display, XDefaultRootWindow(_display), 0, 0, Width, Height, ~0ul, 2);
        if (image == null) throw new InvalidOperationException("The screen could not be read.");
        try
        {
            var rows = new byte[Height * (1 + 3 * Width)];
            for (int y = 0; y < Height; y++)
            {
                byte* line = image->Data + y * image->BytesPerLine;
                int at = y * (1 + 3 * Width) + 1; // filter byte 0: none
                for (int x = 0; x < Width; x++, at += 3)
                {
                    // 24-bit depth comes as 32-bit pixels, blue first.
                    rows[at] = line[4 * x + 2];
                    rows[at + 1] = line[4 * x + 1];
                    rows[at + 2] = line[4 * x];
                }
            }
            WritePng(path, Width, Height, rows);
        }
        finally
        {
            _ = XFree(image->Data);
            _ = XFree(image);
        }
    }

    public void Dispose()
    {
        _ = XCloseDisplay(_display);
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }

    private static void WritePng(string path, int width, int height, byte[] filteredRows)
    {
        using var file = File.Create(path);
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0d, 0x0a, 0x1a, 0x0a]);
        var header = new byte[13];
        BigEndian(header, 0, width);
        BigEndian(header, 4, height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        Chunk(file, "IHDR", header);
        using var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) zlib.Write(filteredRows);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream file, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        file.Write(head);
        file.Write(data);
        uint crc = Crc(Crc(0xffffffffu, head.AsSpan(4)), data) ^ 0xffffffffu;
        var tail = new byte[4];
        BigEndian(tail, 0, (int)crc);
        file.Write(tail);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xedb88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }

    private static void BigEndian(byte[] into, int at, int value)
    {
        into[at] = (byte)(value >> 24);
        into[at + 1] = (byte)(value >> 16);
        into[at + 2] = (byte)(value >> 8);
        into[at + 3] = (byte)value;
    }

    /// <summary>The head of Xlib's XImage, as far as it is read here (64-bit layout).</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width, Height, XOffset, Format;
        public byte* Data;
        public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial XImage* XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(void* data);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
}
