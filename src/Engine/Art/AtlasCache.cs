using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Engine.Art;

/// <summary>
/// The rasterised atlas kept on disk between runs, keyed by a hash of every recipe text (and the rasteriser's
/// version), so a start with unchanged art skips rasterising. The file carries its key, its size and a hash of its
/// pixels: a changed recipe misses, and a truncated or damaged file is rebuilt and rewritten, never used.
/// Layout: magic, key (32 bytes), width, height, pixel hash (32 bytes), pixels (RGBA).
/// </summary>
public static class AtlasCache
{
    /// <summary>Bump when the rasteriser or the packing changes what the same recipes produce.</summary>
    public const int FormatVersion = 1;

    private static ReadOnlySpan<byte> Magic => "RHATLAS1"u8;
    private const int HeaderSize = 8 + 32 + 4 + 4 + 32;

    /// <summary>Key of a set of recipe files (name and text of each, in order).</summary>
    public static byte[] Key(IReadOnlyList<(string Name, string Text)> files)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(Encoding.UTF8.GetBytes($"v{FormatVersion};padding {AtlasBuilder.Padding};"));
        foreach (var (name, text) in files)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(name));
            sha.AppendData([0]);
            sha.AppendData(Encoding.UTF8.GetBytes(text));
            sha.AppendData([0]);
        }
        return sha.GetHashAndReset();
    }

    /// <summary>$XDG_CACHE_HOME/&lt;app&gt;/atlas.bin (or ~/.cache).</summary>
    public static string DefaultPath(string appName)
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        string baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : OperatingSystem.IsWindows()
                ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(baseDir, appName, "atlas.bin");
    }

    /// <summary>The cached pixels for this key and size, or null when absent, stale or damaged.</summary>
    public static byte[]? TryLoad(string path, ReadOnlySpan<byte> key, int width, int height)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0, FileOptions.SequentialScan);
            long length = file.Length;
            Span<byte> header = stackalloc byte[HeaderSize];
            if (length < HeaderSize) return Damaged(path);
            file.ReadExactly(header);
            if (!header[..8].SequenceEqual(Magic)) return Damaged(path);
            // Another set of recipes (another checkout's art packs to another size): rebuilt, not damaged.
            if (!header.Slice(8, 32).SequenceEqual(key)) return null;
            if (BinaryPrimitives.ReadInt32LittleEndian(header[40..]) != width || BinaryPrimitives.ReadInt32LittleEndian(header[44..]) != height) return null;
            if (length != HeaderSize + (long)width * height * 4) return Damaged(path);
            // The pixels straight into the array handed on: the sheet is tens of megabytes, and a copy of it cost the
            // start some 16 ms.
            var pixels = GC.AllocateUninitializedArray<byte>(width * height * 4);
            file.ReadExactly(pixels);
            Span<byte> hash = stackalloc byte[32];
            SHA256.HashData(pixels, hash);
            if (!hash.SequenceEqual(header.Slice(48, 32))) return Damaged(path);
            return pixels;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The sprite cache '{path}' could not be read ({e.Message}); the sprites are drawn again");
            return null;
        }
    }

    private static byte[]? Damaged(string path)
    {
        Log.Warning($"The sprite cache '{path}' is damaged; the sprites are drawn again and the cache rewritten");
        return null;
    }

    /// <summary>Writes the cache through a temporary file and a rename, so a cut never leaves half a file.</summary>
    public static bool Save(string path, ReadOnlySpan<byte> key, AtlasImage image)
    {
        if (image.Pixels is null) return false;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var header = new byte[HeaderSize];
            Magic.CopyTo(header);
            key.CopyTo(header.AsSpan(8));
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), image.Width);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(44), image.Height);
            SHA256.HashData(image.Pixels, header.AsSpan(48, 32));
            string temp = path + ".tmp";
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(header);
                f.Write(image.Pixels);
                f.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The sprite cache '{path}' could not be written ({e.Message})");
            return false;
        }
    }
}
