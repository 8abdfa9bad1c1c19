/*
 * Lets raylib draw pictures and export them to temporary files, then reads those with PngImage and
 * compares. One test checks every pixel, one the colour statistics of a flat fill, and one that a
 * changed byte makes reading fail. Raylib's images live in unmanaged memory, so each test unloads
 * them in a finally block, where it also deletes its file.
 */
using Raylib_cs;

namespace Marksman.Desktop.Tests;

/// <summary>The screenshot checker's decoder, held against raylib's own PNG writer.</summary>
public class PngImageTests
{
    /// <summary>
    /// Only builds a name; the GUID keeps tests that run side by side apart. File.Delete accepts a
    /// missing file, so the clean-up also works when nothing was exported.
    /// </summary>
    static string TempFile() => Path.Combine(Path.GetTempPath(), $"marksman-png-{Guid.NewGuid():N}.png");

    [Fact]
    public void A_picture_written_by_raylib_reads_back_pixel_for_pixel()
    {
        var path = TempFile();
        var image = Raylib.GenImageGradientRadial(97, 61, 0.2f, new Color(250, 30, 10, 255), new Color(10, 40, 200, 255));
        var noise = Raylib.GenImageWhiteNoise(97, 61, 0.5f);
        try
        {
            // Gradient on top, noise below: every row filter the writer picks gets used.
            Raylib.ImageDraw(ref image, noise, new Rectangle(0, 0, 97, 30), new Rectangle(0, 31, 97, 30), Color.White);
            Assert.True(Raylib.ExportImage(image, path));

            var png = PngImage.Read(path);

            Assert.Equal(97, png.Width);
            Assert.Equal(61, png.Height);
            for (int y = 0; y < png.Height; y++)
                for (int x = 0; x < png.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Packed in PixelAt's order, red in the top byte: (250, 30, 10, 255) is
                    // 0xFA1E0AFF. A red of 128 or more makes the int negative, and the cast to
                    // uint restores the same bits.
                    uint expected = (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);
                    Assert.True(expected == png.PixelAt(x, y), $"pixel {x},{y}: {expected:X8} read as {png.PixelAt(x, y):X8}");
                }
        }
        finally
        {
            Raylib.UnloadImage(noise);
            Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }

    [Fact]
    public void A_flat_fill_has_one_colour_covering_everything()
    {
        var path = TempFile();
        var image = Raylib.GenImageColor(64, 32, new Color(12, 34, 56, 255));
        try
        {
            Raylib.ExportImage(image, path);
            var png = PngImage.Read(path);

            Assert.Equal(1, png.DistinctColours());
            // Exact equality holds because the share is 2048 / 2048.
            Assert.Equal(1.0, png.LargestColourShare());
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }

    [Fact]
    public void A_damaged_file_is_refused_rather_than_read_as_noise()
    {
        var path = TempFile();
        var image = Raylib.GenImageGradientLinear(40, 40, 0, Color.Red, Color.Blue);
        try
        {
            Raylib.ExportImage(image, path);
            var bytes = File.ReadAllBytes(path);
            // XOR with a non-zero value is sure to change the byte, whatever it was.
            bytes[bytes.Length / 2] ^= 0x5A;

            // Which exception comes depends on the field the middle byte falls in, so any type is
            // accepted.
            Assert.ThrowsAny<Exception>(() => PngImage.Read(bytes));
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }
}
