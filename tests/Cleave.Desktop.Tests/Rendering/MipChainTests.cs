using System.Numerics;
using Cleave.Desktop.Rendering;
using Cleave.Desktop.Tests.Ui;
using Raylib_cs;
using EngineTexture = Cleave.Engine.Rendering.Texture2D;

namespace Cleave.Desktop.Tests.Rendering;

/// <summary>
/// Filtered textures go up with smaller copies made on the CPU: each level half the one above,
/// its pixels the rounded means of the 2 × 2 they cover, down to 1 × 1, as the texture upload
/// reads them; and a texture drawn much smaller than it is shows those means, not its texels.
/// </summary>
public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(128, 128, 8)]
    [InlineData(96, 96, 7)]
    [InlineData(5, 3, 3)]
    [InlineData(1, 7, 3)]
    [InlineData(256, 16, 9)]
    public void A_chain_goes_down_to_one_pixel(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        int bytes = 0;
        for (int w = width, h = height, l = 0; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) bytes += w * h * 4;
        Assert.Equal(bytes, MipChain.Build(new byte[width * height * 4], width, height).Length);
    }

    [Fact]
    public void Each_level_holds_the_rounded_means_of_the_pixels_it_covers()
    {
        // 4 × 2: the left square's red 0, 1, 2, 2 (mean 1.25), the right square's 10, 11, 12, 13 (mean 11.5).
        byte[] rgba = Pixels((0, 9, 0, 255), (1, 9, 0, 255), (10, 0, 0, 255), (11, 0, 0, 255),
                             (2, 9, 0, 255), (2, 9, 0, 254), (12, 0, 255, 255), (13, 0, 255, 0));
        byte[] chain = MipChain.Build(rgba, 4, 2);
        Assert.Equal(rgba, chain[..32]);
        Assert.Equal(Pixels((1, 9, 0, 255), (12, 0, 128, 191)), chain[32..40]);
        // 1 × 1: the means of the level above.
        Assert.Equal(Pixels((7, 5, 64, 223)), chain[40..]);
    }

    [Fact]
    public void An_odd_edge_repeats_its_last_row_and_column()
    {
        // 3 × 3 → 1 × 1 from the top-left 2 × 2; a 1 × 3 column → 1 × 1 from its first two.
        byte[] square = Pixels((4, 0, 0, 0), (8, 0, 0, 0), (200, 0, 0, 0),
                               (4, 0, 0, 0), (8, 0, 0, 0), (200, 0, 0, 0),
                               (200, 0, 0, 0), (200, 0, 0, 0), (200, 0, 0, 0));
        Assert.Equal(Pixels((6, 0, 0, 0)), MipChain.Build(square, 3, 3)[36..]);
        byte[] column = Pixels((10, 0, 0, 0), (20, 0, 0, 0), (90, 0, 0, 0));
        Assert.Equal(Pixels((15, 0, 0, 0)), MipChain.Build(column, 1, 3)[12..]);
    }

    [Theory]
    [InlineData(2, 2, 15)]
    [InlineData(0, 4, 0)]
    public void Pixels_that_do_not_make_the_size_are_refused(int width, int height, int bytes)
    {
        Assert.ThrowsAny<ArgumentException>(() => MipChain.Build(new byte[bytes], width, height));
    }

    [WindowFact]
    public void A_checkerboard_drawn_small_shows_grey_in_the_window()
    {
        // Five pixels for 64 texels: without the smaller copies most pixels would show mostly one texel.
        const int SIZE = 64, DRAWN = 5;
        using var window = HiddenWindow.Open("mip chain");
        RenderTexture2D target = window.Target(DRAWN, DRAWN);
        var board = new byte[SIZE * SIZE * 4];
        for (int y = 0; y < SIZE; y++)
            for (int x = 0; x < SIZE; x++)
            {
                byte v = (byte)(((x + y) & 1) == 0 ? 255 : 0);
                board.AsSpan((y * SIZE + x) * 4, 4).Fill(v);
                board[(y * SIZE + x) * 4 + 3] = 255;
            }
        using var cache = new TextureCache();
        Texture2D texture = cache.Get(new EngineTexture(SIZE, SIZE, board), 0);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Red);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, SIZE, SIZE), new Rectangle(0, 0, DRAWN, DRAWN), Vector2.Zero, 0, Color.White);
        Raylib.EndTextureMode();
        Image shot = HiddenWindow.ReadBack(target);
        try
        {
            for (int y = 0; y < DRAWN; y++)
                for (int x = 0; x < DRAWN; x++)
                {
                    Color c = Raylib.GetImageColor(shot, x, y);
                    // A missing chain shows single texels (black or white) or, incomplete, nothing (black).
                    Assert.InRange(c.R, 100, 155);
                    Assert.Equal(c.R, c.G);
                    Assert.Equal(c.R, c.B);
                }
        }
        finally { Raylib.UnloadImage(shot); }
    }

    static byte[] Pixels(params (int R, int G, int B, int A)[] pixels) =>
        pixels.SelectMany(p => new[] { (byte)p.R, (byte)p.G, (byte)p.B, (byte)p.A }).ToArray();
}
