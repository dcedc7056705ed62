/*
 * Compares the icon GameIcon draws with the shipped PNG and with a round trip through PngFile.
 * Decode is a small reader that turns a PNG back into raw RGBA bytes, so the tests compare pixels
 * and do not depend on how the file was compressed.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Busway.Desktop.Platform;

namespace Busway.Desktop.Tests.Platform;

public class GameIconTests
{
    /// <summary>Reads the PNGs this game writes: 8-bit RGBA rows, none filtered.</summary>
    private static (int Width, int Height, byte[] Rgba) Decode(byte[] png)
    {
        Assert.Equal([137, 80, 78, 71, 13, 10, 26, 10], png[..8]);
        int width = 0, height = 0;
        using var data = new MemoryStream();
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var body = png.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Bit depth 8 and colour type 6 (RGBA), then the default compression and filter
                // methods and no interlacing.
                Assert.Equal([8, 6, 0, 0, 0], body[8..13].ToArray());
            }
            // The image may be split over several IDAT chunks that form one zlib stream, so they
            // are joined before unpacking.
            if (type == "IDAT") data.Write(body);
            // Besides its data a chunk has 4 bytes each of length, type and checksum, 12 in all.
            at += length + 12;
        }
        data.Position = 0;
        using var zlib = new ZLibStream(data, CompressionMode.Decompress);
        using var rows = new MemoryStream();
        zlib.CopyTo(rows);
        var raw = rows.ToArray();
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Each row starts with a filter byte, so a row takes width * 4 + 1 bytes.
            Assert.Equal(0, raw[y * (width * 4 + 1)]);
            Array.Copy(raw, y * (width * 4 + 1) + 1, rgba, y * width * 4, width * 4);
        }
        return (width, height, rgba);
    }

    [Fact]
    public void The_desktop_entrys_icon_is_the_one_the_game_draws()
    {
        // The copy beside the Linux build; regenerate it with --write-icon when the drawing changes.
        var (width, height, rgba) = Decode(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "busway.png")));
        Assert.Equal((GameIcon.FileSize, GameIcon.FileSize), (width, height));
        Assert.Equal(GameIcon.Pixels(GameIcon.FileSize), rgba);
    }

    [Fact]
    public void The_icon_is_a_picture_with_see_through_corners()
    {
        var pixels = GameIcon.Pixels(64);
        Assert.Equal(0, pixels[3]); // the top-left corner
        // Alpha is the fourth byte of a pixel; for row 32, column 32 that is byte 8323.
        Assert.Equal(255, pixels[(32 * 64 + 32) * 4 + 3]);
        // More than six colours rules out a blank or flat drawing.
        Assert.True(pixels.Chunk(4).Select(p => (p[0], p[1], p[2])).Distinct().Count() > 6);
        Assert.Equal(pixels, Decode(PngFile.Encode(pixels, 64, 64)).Rgba);
    }
}
