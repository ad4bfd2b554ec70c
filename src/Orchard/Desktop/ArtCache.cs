using System.Numerics;
using System.Reflection;
using System.Text;
using Orchard.Platform.Media;
using SkiaSharp;

namespace Orchard.Desktop;

/// <summary>
/// Staged textures kept between runs in the user's cache folder: a start after the first reads
/// the atlas and the first screens' backgrounds, premultiplied with all their smaller sizes,
/// instead of painting and shrinking them again. The files of one build of the game sit in a
/// folder of their own, named by what makes their pixels (the painting code's build and the
/// painter's version); a build's first write removes the folders of the others. A file is
/// named by the texture's size and the place of each picture in it, and read only when whole:
/// one that is missing, of another length or fails its checksum is painted anew and written
/// again. Nothing here is needed: a folder that cannot be read or written is done without.
/// </summary>
internal sealed unsafe class ArtCache
{
    private const ulong Magic = 0x3154_5241_4843_524FUL; // "ORCHART1", little-endian
    private const int HeaderBytes = 16;
    private const int ChecksumBytes = 4;

    private readonly string _root;
    private readonly string _folder;
    private int _othersRemoved;

    /// <summary>A cache under <paramref name="root"/> for this build of the game.</summary>
    public ArtCache(string root)
    {
        _root = root;
        _folder = Path.Combine(root, BuildName());
    }

    /// <summary>The cache in $XDG_CACHE_HOME/orchard/art, else ~/.cache/orchard/art; none without a home folder.</summary>
    public static ArtCache? ForUser()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg
            : home.Length > 0 ? Path.Combine(home, ".cache")
            : null;
        return root is null ? null : new ArtCache(Path.Combine(root, "orchard", "art"));
    }

    /// <summary>The file of a texture <paramref name="width"/> × <paramref name="height"/> holding <paramref name="parts"/> where they stand.</summary>
    public string FileFor(int width, int height, IReadOnlyList<(Picture Picture, int X, int Y)> parts)
    {
        var key = new StringBuilder().Append(width).Append('x').Append(height);
        foreach (var (picture, x, y) in parts)
        {
            key.Append('|').Append(picture.Name).Append(' ').Append(picture.Width).Append('x').Append(picture.Height).Append('@').Append(x).Append(',').Append(y);
        }

        return Path.Combine(_folder, Hex(key.ToString()) + ".bin");
    }

    /// <summary>Fills <paramref name="chain"/> (<paramref name="size"/> bytes) from <paramref name="file"/>; false, and the chain's content undefined, when the file is not there whole.</summary>
    public static bool TryRead(string file, byte* chain, long size)
    {
        try
        {
            using var handle = File.OpenHandle(file);
            if (RandomAccess.GetLength(handle) != HeaderBytes + size + ChecksumBytes)
            {
                return false;
            }

            Span<byte> header = stackalloc byte[HeaderBytes + ChecksumBytes];
            if (RandomAccess.Read(handle, header[..HeaderBytes], 0) != HeaderBytes
                || BitConverter.ToUInt64(header) != Magic || BitConverter.ToInt64(header[8..]) != size
                || !ReadAll(handle, chain, size, HeaderBytes)
                || RandomAccess.Read(handle, header[HeaderBytes..], HeaderBytes + size) != ChecksumBytes)
            {
                return false;
            }

            return BitConverter.ToUInt32(header[HeaderBytes..]) == Checksum(chain, size);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Keeps <paramref name="chain"/> in <paramref name="file"/>, whole or not at all.</summary>
    public void Write(string file, byte* chain, long size)
    {
        string partial = $"{file}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.partial";
        try
        {
            Directory.CreateDirectory(_folder);
            RemoveOtherBuilds();
            using (var handle = File.OpenHandle(partial, FileMode.Create, FileAccess.Write))
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                BitConverter.TryWriteBytes(header, Magic);
                BitConverter.TryWriteBytes(header[8..], size);
                RandomAccess.Write(handle, header, 0);
                for (long done = 0; done < size;)
                {
                    int chunk = (int)Math.Min(size - done, 1 << 24);
                    RandomAccess.Write(handle, new ReadOnlySpan<byte>(chain + done, chunk), HeaderBytes + done);
                    done += chunk;
                }

                RandomAccess.Write(handle, BitConverter.GetBytes(Checksum(chain, size)), HeaderBytes + size);
            }

            File.Move(partial, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(partial);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>CRC-32C of the chain, eight bytes at a time.</summary>
    internal static uint Checksum(byte* chain, long size)
    {
        uint crc = 0;
        long i = 0;
        for (; i + 8 <= size; i += 8)
        {
            crc = BitOperations.Crc32C(crc, *(ulong*)(chain + i));
        }

        for (; i < size; i++)
        {
            crc = BitOperations.Crc32C(crc, chain[i]);
        }

        return crc;
    }

    private static bool ReadAll(Microsoft.Win32.SafeHandles.SafeFileHandle handle, byte* chain, long size, long offset)
    {
        for (long done = 0; done < size;)
        {
            int read = RandomAccess.Read(handle, new Span<byte>(chain + done, (int)Math.Min(size - done, 1 << 24)), offset + done);
            if (read <= 0)
            {
                return false;
            }

            done += read;
        }

        return true;
    }

    private void RemoveOtherBuilds()
    {
        if (Interlocked.Exchange(ref _othersRemoved, 1) != 0)
        {
            return;
        }

        foreach (string other in Directory.EnumerateDirectories(_root))
        {
            if (!string.Equals(other, _folder, StringComparison.Ordinal))
            {
                Directory.Delete(other, recursive: true);
            }
        }
    }

    /// <summary>What the pixels come from: the builds of the painting and staging code and the painter's version.</summary>
    private static string BuildName()
    {
        var parts = new StringBuilder();
        foreach (var assembly in new[] { typeof(Orchard.Game.OrchardApp).Assembly, typeof(Picture).Assembly, typeof(ArtCache).Assembly })
        {
            parts.Append(assembly.ManifestModule.ModuleVersionId).Append('|');
        }

        parts.Append(typeof(SKBitmap).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);
        return Hex(parts.ToString());
    }

    /// <summary>64-bit FNV-1a of the text, in hex: a name, not a guard (the files carry their checksums).</summary>
    private static string Hex(string text)
    {
        ulong hash = 14695981039346656037UL;
        foreach (char c in text)
        {
            hash = (hash ^ c) * 1099511628211UL;
        }

        return hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }
}
