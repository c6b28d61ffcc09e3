using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Core;

/// <summary>
/// The named scenes in the scenes folder, and the screenshots that carry a scene. A named scene is one small PNG:
/// its picture is the thumbnail and the scene rides inside it (as in a screenshot), so a slot is one file that
/// any image viewer shows, that renames and deletes as one, and whose thumbnail can never belong to another scene.
/// The file's name is the scene's name. Nothing here ever deletes, moves or rewrites a file it could not read.
/// </summary>
public static class SceneSlots
{
    public const string Extension = ".png";

    public const int ThumbnailWidth = 160, ThumbnailHeight = 90;

    /// <summary>Letters (not bytes) a name keeps; a longer one is cut.</summary>
    public const int MaxNameLength = 60;

    // a file name's limit is 255 bytes; the extension and a " (99)" fit beside this
    private const int MaxNameBytes = 200;

    public enum Kind { Slot, QuickSave, AutoSave, Picture }

    public enum Problem { None, Empty, Taken, Failed }

    /// <summary>One line of the list: what it is, its name (empty for the quick save and the autosave), and whether it can be loaded.</summary>
    public sealed record Entry(Kind Kind, string Name, string Path, DateTime WrittenUtc, int Objects, bool Damaged, bool Newer, Texture2D? Thumbnail)
    {
        public bool CanLoad => !Damaged && !Newer;
    }

    /// <summary>True for the characters that could make a name a path, or are not text at all.</summary>
    public static bool IsPathCharacter(char c) =>
        char.IsControl(c) || c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|' || Array.IndexOf(Path.GetInvalidFileNameChars(), c) >= 0;

    /// <summary>
    /// The name as it is kept: path characters become spaces, runs of spaces one, dots and spaces go from both
    /// ends (so never "." or ".." or a hidden file), cut to <see cref="MaxNameLength"/> letters. Null when
    /// nothing is left.
    /// </summary>
    public static string? CleanName(string? typed)
    {
        if (string.IsNullOrWhiteSpace(typed))
            return null;
        var b = new StringBuilder(typed.Length);
        var space = false;
        foreach (var c in typed)
        {
            var blank = IsPathCharacter(c) || char.IsWhiteSpace(c);
            if (blank && space)
                continue;
            space = blank;
            b.Append(blank ? ' ' : c);
        }
        var name = Trim(b.ToString());
        var letters = StringInfo.GetTextElementEnumerator(name);
        var cut = new StringBuilder();
        var count = 0;
        while (letters.MoveNext() && count < MaxNameLength)
        {
            var letter = letters.GetTextElement();
            if (Encoding.UTF8.GetByteCount(cut.ToString()) + Encoding.UTF8.GetByteCount(letter) > MaxNameBytes)
                break;
            cut.Append(letter);
            count++;
        }
        name = Trim(cut.ToString());
        return name.Length == 0 ? null : name;
    }

    private static string Trim(string s) => s.Trim(' ', '.');

    /// <summary>Where a slot of that name lives, always directly inside the folder; null for a name that cleans to nothing.</summary>
    public static string? PathFor(string folder, string typed)
    {
        if (CleanName(typed) is not { } name)
            return null;
        var root = Path.GetFullPath(folder);
        var path = Path.GetFullPath(Path.Combine(root, name + Extension));
        // the cleaning leaves no separator; this holds whatever it lets through
        return string.Equals(Path.GetDirectoryName(path), root.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal) ? path : null;
    }

    /// <summary>The name, or the name with the first free " (n)" after it, for a slot no file holds yet.</summary>
    public static string FreeName(string folder, string name)
    {
        var clean = CleanName(name) ?? "Scene";
        if (!File.Exists(PathFor(folder, clean)))
            return clean;
        for (var n = 2; ; n++)
        {
            var next = $"{clean} ({n})";
            if (!File.Exists(PathFor(folder, next)))
                return next;
        }
    }

    /// <summary>Gives a slot a new name; the file is moved only when the new name is free.</summary>
    public static (string? Path, Problem Problem) Rename(string folder, string path, string typed)
    {
        if (PathFor(folder, typed) is not { } to)
            return (null, Problem.Empty);
        if (string.Equals(to, Path.GetFullPath(path), StringComparison.Ordinal))
            return (to, Problem.None);
        if (File.Exists(to))
            return (null, Problem.Taken);
        try
        {
            File.Move(path, to, overwrite: false);
            return (to, Problem.None);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, Problem.Failed);
        }
    }

    /// <summary>Removes a slot's file (the player asked, and said yes); false when it could not be removed.</summary>
    public static bool Delete(string path)
    {
        try
        {
            File.Delete(path);
            return !File.Exists(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The scenes folder's named slots newest first, then the quick save and the autosave when they are there.</summary>
    public static List<Entry> List(string folder)
    {
        var entries = new List<Entry>();
        if (!Directory.Exists(folder))
            return entries;
        foreach (var path in Files(folder, "*" + Extension))
            entries.Add(ReadPicture(path, Kind.Slot, ThumbnailWidth, ThumbnailHeight));
        entries.Sort((a, b) => b.WrittenUtc.CompareTo(a.WrittenUtc));
        foreach (var (name, kind) in new[] { (SceneFiles.QuickSave, Kind.QuickSave), (SceneFiles.AutoSave, Kind.AutoSave) })
        {
            var path = Path.Combine(folder, name);
            if (File.Exists(path))
                entries.Add(ReadScene(path, kind));
        }
        return entries;
    }

    /// <summary>The screenshots in the folder that carry a scene, newest first; other pictures are not listed.</summary>
    public static List<Entry> Pictures(string folder)
    {
        var entries = new List<Entry>();
        if (!Directory.Exists(folder))
            return entries;
        foreach (var path in Files(folder, "*.png"))
            if (HasSceneChunk(path))
                entries.Add(ReadPicture(path, Kind.Picture, ThumbnailWidth, ThumbnailHeight));
        entries.Sort((a, b) => b.WrittenUtc.CompareTo(a.WrittenUtc));
        return entries;
    }

    private static string[] Files(string folder, string pattern)
    {
        try
        {
            return Directory.GetFiles(folder, pattern, SearchOption.TopDirectoryOnly);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private static DateTime Written(string path)
    {
        try
        {
            return File.GetLastWriteTimeUtc(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return DateTime.MinValue;
        }
    }

    private static string NameOf(string path, Kind kind) =>
        kind is Kind.QuickSave or Kind.AutoSave ? "" : Path.GetFileNameWithoutExtension(path);

    // a named slot or a screenshot: the scene inside checked whole, the picture shrunk for the list
    private static Entry ReadPicture(string path, Kind kind, int width, int height)
    {
        var written = Written(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new Entry(kind, NameOf(path, kind), path, written, 0, true, false, null);
        }
        var (objects, damaged, newer) = Check(() => ScenePng.Extract(bytes));
        Texture2D? thumbnail = null;
        if (!damaged)
        {
            try
            {
                thumbnail = PngImage.Decode(bytes, width, height);
            }
            catch (InvalidDataException)
            {
                // the scene is whole: it still loads, only without a picture in the list
            }
        }
        return new Entry(kind, NameOf(path, kind), path, written, objects, damaged, newer, thumbnail);
    }

    private static Entry ReadScene(string path, Kind kind)
    {
        var (objects, damaged, newer) = Check(() => File.ReadAllBytes(path));
        return new Entry(kind, NameOf(path, kind), path, Written(path), objects, damaged, newer, null);
    }

    private static (int Objects, bool Damaged, bool Newer) Check(Func<byte[]> scene)
    {
        try
        {
            return (SceneSnapshot.FromBytes(scene()).Things.Count, false, false);
        }
        catch (SceneSnapshot.Refused refused)
        {
            return (0, !refused.Newer, refused.Newer);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return (0, true, false);
        }
    }

    // walks the chunk headers only, so a folder of large photos is not read whole to find the few with a scene
    private static bool HasSceneChunk(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            Span<byte> head = stackalloc byte[8];
            if (file.Read(head) != 8 || head[0] != 0x89 || head[1] != (byte)'P')
                return false;
            while (file.Read(head) == 8)
            {
                var length = BinaryPrimitives.ReadUInt32BigEndian(head);
                var type = Encoding.ASCII.GetString(head[4..]);
                if (type == ScenePng.ChunkType)
                    return true;
                if (type == "IEND" || length > int.MaxValue)
                    return false;
                file.Seek(length + 4L, SeekOrigin.Current);
            }
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
