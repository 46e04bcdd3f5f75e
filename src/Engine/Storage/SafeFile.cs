using System.Runtime.InteropServices;
using System.Text;

namespace Hopscape.Engine.Storage;

/// <summary>
/// Reads files that may come from a stranger: only regular files (a FIFO would block the game for ever
/// and a device never ends), and never more than a cap, so a file cannot exhaust the memory.
/// </summary>
public static class SafeFile
{
    /// <summary>Null when <paramref name="path"/> is a regular file (links followed), else why it cannot be read as one.</summary>
    public static string? NotRegularReason(string path)
    {
        if (Directory.Exists(path)) return "it is a folder, not a file";
        if (!File.Exists(path)) return "the file does not exist";
        return FileKind(path) switch
        {
            Kind.Regular or Kind.Unknown => null,
            Kind.Fifo => "it is a pipe (FIFO), not a regular file",
            Kind.Device => "it is a device, not a regular file",
            Kind.Socket => "it is a socket, not a regular file",
            _ => "it is not a regular file",
        };
    }

    /// <summary>The whole file, refused with an <see cref="IOException"/> saying (without the path) why when it is not a regular file or holds more than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadBytes(string path, long maxBytes)
    {
        if (NotRegularReason(path) is { } reason) throw new IOException(reason);
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        // The length a file reports is not trusted (it can grow while read); the cap is applied to what is read.
        var ms = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = fs.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (ms.Length + n > maxBytes) throw new IOException($"it is larger than {Describe(maxBytes)}");
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }

    /// <summary>The file as UTF-8 text (a byte-order mark is dropped), with the checks of <see cref="ReadBytes"/>.</summary>
    public static string ReadText(string path, long maxBytes)
    {
        var bytes = ReadBytes(path, maxBytes);
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    public static string Describe(long bytes) =>
        bytes >= 1024 * 1024 && bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MB" : $"{bytes} bytes";

    private enum Kind { Unknown, Regular, Directory, Fifo, Device, Socket, Other }

    private static Kind FileKind(string path)
    {
        // Only Linux has a stable way to ask without opening (which would block on a FIFO); elsewhere the
        // checks before and the caps after still hold.
        if (!OperatingSystem.IsLinux()) return Kind.Unknown;
        try
        {
            var buf = new byte[256];
            if (Statx(AtFdCwd, path, 0, StatxType, buf) != 0) return Kind.Unknown;
            // struct statx keeps stx_mode, a 16-bit field, at byte 28 on every architecture.
            int mode = BitConverter.ToUInt16(buf, 28) & 0xF000;
            return mode switch
            {
                0x8000 => Kind.Regular,
                0x4000 => Kind.Directory,
                0x1000 => Kind.Fifo,
                0x2000 or 0x6000 => Kind.Device,
                0xC000 => Kind.Socket,
                _ => Kind.Other,
            };
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return Kind.Unknown; }
    }

    private const int AtFdCwd = -100;
    private const uint StatxType = 0x0001;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
