using System.Runtime.InteropServices;

namespace Knockabout.Engine.Services;

/// <summary>
/// What a path names, found without opening it: opening a named pipe waits for a writer, and reading
/// a device such as /dev/zero never ends. Links are followed to what they finally name.
/// </summary>
internal readonly partial struct FileFacts
{
    private enum Kind
    {
        Missing,
        Regular,
        Directory,
        Pipe,
        CharacterDevice,
        BlockDevice,
        Socket,
        BrokenLink,
    }

    private readonly Kind _kind;

    private FileFacts(Kind kind, long length = 0)
    {
        _kind = kind;
        Length = length;
    }

    /// <summary>False when nothing at all is there (a link to nothing is something).</summary>
    public bool Exists => _kind != Kind.Missing;

    public bool IsRegularFile => _kind == Kind.Regular;

    public bool IsDirectory => _kind == Kind.Directory;

    /// <summary>A pipe, device or socket: opening or reading it may never return.</summary>
    public bool IsSpecial => _kind is Kind.Pipe or Kind.CharacterDevice or Kind.BlockDevice or Kind.Socket;

    /// <summary>Bytes in a regular file.</summary>
    public long Length { get; }

    /// <summary>What is there, for log lines: "a named pipe", "a folder"…</summary>
    public string Description => _kind switch
    {
        Kind.Missing => "missing",
        Kind.Regular => "a file",
        Kind.Directory => "a folder",
        Kind.Pipe => "a named pipe",
        Kind.CharacterDevice => "a character device",
        Kind.BlockDevice => "a block device",
        Kind.Socket => "a socket",
        _ => "a broken link",
    };

    public static FileFacts Of(string path)
    {
        if (OperatingSystem.IsLinux() && TryStatx(path, out var facts))
            return facts;
        // elsewhere only what .NET can tell: folders, files and their length
        try
        {
            if (Directory.Exists(path))
                return new FileFacts(Kind.Directory);
            if (!File.Exists(path))
                return new FileFacts(Kind.Missing);
            var info = new FileInfo(path);
            if (info.LinkTarget is not null)
                info = info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo;
            return info is { Exists: true } ? new FileFacts(Kind.Regular, info.Length) : new FileFacts(Kind.BrokenLink);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new FileFacts(Kind.BrokenLink);
        }
    }

    private const int AtCurrentDirectory = -100;
    private const uint WantTypeAndSize = 0x1 | 0x200; // STATX_TYPE | STATX_SIZE
    private const int NoEntry = 2, NotDirectory = 20, TooManyLinks = 40;

    // statx's record has the same layout on every Linux architecture, unlike stat's
    private static unsafe bool TryStatx(string path, out FileFacts facts)
    {
        facts = default;
        var record = stackalloc byte[256];
        try
        {
            if (Statx(AtCurrentDirectory, path, 0, WantTypeAndSize, record) != 0)
            {
                var error = Marshal.GetLastPInvokeError();
                if (error is NoEntry or NotDirectory)
                {
                    // File.Exists does not follow the last link: true here means a link to nothing
                    facts = new FileFacts(File.Exists(path) ? Kind.BrokenLink : Kind.Missing);
                    return true;
                }
                if (error == TooManyLinks)
                {
                    facts = new FileFacts(Kind.BrokenLink);
                    return true;
                }
                return false;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        var mode = *(ushort*)(record + 28);
        var size = *(ulong*)(record + 40);
        facts = (mode & 0xF000) switch
        {
            0x8000 => new FileFacts(Kind.Regular, (long)Math.Min(size, long.MaxValue)),
            0x4000 => new FileFacts(Kind.Directory),
            0x1000 => new FileFacts(Kind.Pipe),
            0x2000 => new FileFacts(Kind.CharacterDevice),
            0x6000 => new FileFacts(Kind.BlockDevice),
            0xC000 => new FileFacts(Kind.Socket),
            _ => new FileFacts(Kind.BrokenLink),
        };
        return true;
    }

    [LibraryImport("libc.so.6", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int directory, string path, int flags, uint mask, byte* record);
}
