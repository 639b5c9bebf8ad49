/*
 * Checks the PNG codec in both directions, with a temporary file as the meeting point. One test
 * has raylib export an image in four pixel formats and compares the engine's decoding with
 * raylib's own reading of the same file, pixel by pixel. The other encodes an engine texture and
 * reads one corner back through raylib. Raylib counts rows from the top and the engine from the
 * bottom, so both tests also pin the vertical flip.
 */
using Cleave.Engine.Rendering;
using Raylib_cs;
using Texture2D = Cleave.Engine.Rendering.Texture2D;

namespace Cleave.Desktop.Tests.Rendering;

/// <summary>The engine's PNG codec against raylib's, an independent implementation (no window needed).</summary>
public class PngCodecCrossTests
{
    [Theory]
    [InlineData(PixelFormat.UncompressedR8G8B8A8)]
    [InlineData(PixelFormat.UncompressedR8G8B8)]
    [InlineData(PixelFormat.UncompressedGrayscale)]
    [InlineData(PixelFormat.UncompressedGrayAlpha)]
    public unsafe void Files_raylib_writes_decode_to_the_pixels_raylib_reads(PixelFormat format)
    {
        // The format and process id keep the theory's cases and parallel runs off each other's
        // files.
        string path = Path.Combine(Path.GetTempPath(), $"cleave-png-{format}-{Environment.ProcessId}.png");
        Raylib_cs.Image img = Raylib.GenImagePerlinNoise(37, 23, 3, 5, 4f);
        Raylib_cs.Image dots = Raylib.GenImageChecked(37, 23, 3, 2, new Raylib_cs.Color(200, 30, 90, 120), new Raylib_cs.Color(10, 250, 0, 255));
        // Squeezes the checkerboard into the top 11 of 23 rows, so top and bottom differ and a
        // flipped decode shows.
        Raylib.ImageDraw(ref img, dots, new Rectangle(0, 0, 37, 23), new Rectangle(0, 0, 37, 11), Raylib_cs.Color.White);
        Raylib.ImageFormat(ref img, format);
        try
        {
            Assert.True(Raylib.ExportImage(img, path));
            Raylib_cs.Image read = Raylib.LoadImage(path);
            // Expected colours come from the file, not from img, so both decoders start from the
            // same bytes. This unmanaged array needs its own unload call.
            Raylib_cs.Color* expected = Raylib.LoadImageColors(read);
            Texture2D t = PngCodec.LoadTexture(File.ReadAllBytes(path), "noise");
            Assert.Equal((37, 23), (t.Width, t.Height));
            for (int y = 0; y < 23; y++)
                for (int x = 0; x < 37; x++)
                {
                    Raylib_cs.Color e = expected[y * 37 + x];
                    // The texture's rows run from the bottom.
                    Cleave.Engine.Rendering.Color c = t.GetPixel(x, 22 - y);
                    // Channels are floats here; rounding, not truncating, recovers the byte when c
                    // * 255 lands just below it.
                    Assert.Equal((e.R, e.G, e.B, e.A), ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255), (byte)MathF.Round(c.A * 255)));
                }
            Raylib.UnloadImageColors(expected);
            Raylib.UnloadImage(read);
        }
        finally
        {
            Raylib.UnloadImage(img);
            Raylib.UnloadImage(dots);
            File.Delete(path);
        }
    }

    [Fact]
    public unsafe void Files_the_engine_writes_read_back_in_raylib()
    {
        var t = new Texture2D(16, 9, "gradient");
        for (int y = 0; y < 9; y++)
            for (int x = 0; x < 16; x++)
                t.SetPixel(x, y, Cleave.Engine.Rendering.Color.FromBytes((byte)(x * 16), (byte)(y * 28), 77, (byte)(255 - x)));
        string path = Path.Combine(Path.GetTempPath(), $"cleave-png-engine-{Environment.ProcessId}.png");
        File.WriteAllBytes(path, PngCodec.Encode(t.Width, t.Height, t.Pixels));
        try
        {
            Raylib_cs.Image read = Raylib.LoadImage(path);
            Assert.Equal((16, 9), (read.Width, read.Height));
            Raylib_cs.Color top = Raylib.GetImageColor(read, 15, 0);
            Assert.Equal((240, 224, 77, 240), (top.R, top.G, top.B, top.A));  // the top row is texture row 8
            Raylib.UnloadImage(read);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
