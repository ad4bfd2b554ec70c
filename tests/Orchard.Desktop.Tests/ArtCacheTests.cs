/*
 * Checks that a staged texture written to disk by one cache object is read back by another, that a
 * damaged file is refused, and that files of other builds are removed. The first test goes through
 * `StagedTexture.Fill`, while the others call `FileFor`, `Write` and `TryRead` directly with an
 * unmanaged buffer they free in `finally`. xUnit builds a new instance for each case, so each one
 * starts with an empty folder, which `Dispose` deletes.
 */
using System.Runtime.InteropServices;
using Orchard.Platform.Media;

namespace Orchard.Desktop.Tests;

public sealed unsafe class ArtCacheTests : IDisposable
{
    private const int Side = 64;

    private readonly string _root = Directory.CreateTempSubdirectory("orchard-art-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_texture_staged_again_is_read_from_the_cache_without_painting_its_pictures()
    {
        int paints = 0;
        var opaque = new Picture("opaque", 20, 10, () => { paints++; return Filled(20, 10, 255); });
        var faint = new Picture("faint", 12, 12, () => { paints++; return Filled(12, 12, 90); });
        List<(Picture, int, int)> parts = [(opaque, 2, 2), (faint, 30, 20)];

        var painted = PictureTextures.StagedTexture.Fill(Side, Side, parts, inAtlas: true, new ArtCache(_root));
        // Copied now because the lambdas below raise the same captured counter; the two later
        // checks tell the first fill's paints from the second's.
        int paintsFirst = paints;
        var opaqueAgain = new Picture("opaque", 20, 10, () => { paints++; return Filled(20, 10, 255); });
        var faintAgain = new Picture("faint", 12, 12, () => { paints++; return Filled(12, 12, 90); });
        // New `Picture` and `ArtCache` objects share only the names, sizes, places and folder with
        // the first fill, so nothing held in memory can stand in for the file.
        var read = PictureTextures.StagedTexture.Fill(Side, Side, [(opaqueAgain, 2, 2), (faintAgain, 30, 20)], inAtlas: true, new ArtCache(_root));

        Assert.Equal(2, paintsFirst);
        Assert.Equal(2, paints);
        // The second pair was never painted, so its opacity has to come with the cached texture:
        // alpha 255 gives true, alpha 90 false.
        Assert.True(opaqueAgain.IsOpaque);
        Assert.False(faintAgain.IsOpaque);
        Assert.Equal(2, paints);
        for (int i = 0; i < parts.Count; i++)
        {
            var (picture, x, y) = parts[i];
            var region = new Raylib_cs.Rectangle(x, y, picture.Width, picture.Height);
            Assert.Equal(painted.Ink[i].Visible(region, 1f, 1f), read.Ink[i].Visible(region, 1f, 1f));
        }

        painted.Free();
        read.Free();
    }

    public static TheoryData<string> Damages => ["a byte changed", "a byte short", "a byte more", "another size", "no file"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_file_that_is_not_there_whole_is_not_read(string damage)
    {
        var cache = new ArtCache(_root);
        string file = cache.FileFor(Side, Side, []);
        // The size covers the full picture and its smaller levels; level 0 alone takes 64 × 64 × 4
        // = 16384 bytes.
        long size = MipChain.Size(Side, Side, 4, out _);
        byte* chain = (byte*)NativeMemory.Alloc((nuint)size);
        try
        {
            for (long i = 0; i < size; i++)
            {
                // The cast keeps the low byte, so the pattern wraps: i = 37 gives 259, stored as
                // 3.
                chain[i] = (byte)(i * 7);
            }

            cache.Write(file, chain, size);
            // The whole file must be readable first, or the refusal below would prove nothing
            // about the damage.
            Assert.True(ArtCache.TryRead(file, chain, size));
            byte[] bytes = File.ReadAllBytes(file);
            long readSize = size;
            switch (damage)
            {
                case "a byte changed":
                    // One bit flips and the length stays the same, so only a check of the contents
                    // can notice it.
                    bytes[bytes.Length / 2] ^= 1;
                    break;
                case "a byte short":
                    bytes = bytes[..^1];
                    break;
                case "a byte more":
                    bytes = [.. bytes, 0];
                    break;
                case "another size":
                    // The file stays whole here; the reader asks for 4 bytes fewer than it holds,
                    // which still fits the buffer.
                    readSize = size - 4;
                    break;
            }

            File.WriteAllBytes(file, bytes);
            if (damage == "no file")
            {
                File.Delete(file);
            }

            Assert.False(ArtCache.TryRead(file, chain, readSize));
        }
        finally
        {
            NativeMemory.Free(chain);
        }
    }

    [Fact]
    public void A_build_writing_its_first_file_removes_the_files_of_other_builds()
    {
        string other = Directory.CreateDirectory(Path.Combine(_root, "another-build")).FullName;
        File.WriteAllText(Path.Combine(other, "old.bin"), "old");
        var cache = new ArtCache(_root);
        string file = cache.FileFor(4, 4, []);
        long size = MipChain.Size(4, 4, 4, out _);
        byte* chain = (byte*)NativeMemory.AllocZeroed((nuint)size);
        try
        {
            cache.Write(file, chain, size);
        }
        finally
        {
            NativeMemory.Free(chain);
        }

        Assert.False(Directory.Exists(other));
        // The new file is the only one left at any depth, so a temporary file left by the write
        // would fail this too.
        Assert.Equal([file], Directory.GetFiles(_root, "*", SearchOption.AllDirectories));
    }

    private static byte[] Filled(int width, int height, byte alpha)
    {
        byte[] rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = 200;
            rgba[i + 1] = 120;
            rgba[i + 2] = 40;
            rgba[i + 3] = alpha;
        }

        return rgba;
    }
}
