namespace Cleave.Desktop.Rendering;

/// <summary>
/// The game image's place in the window's own framebuffer (an <see cref="ImageTarget"/>): the
/// frame is drawn straight into the window, with no render texture to copy in between. A software
/// OpenGL driver pays for such a copy with a pass over every pixel, and with a wait in the middle
/// of the frame (the texture must be finished before it is read), so drawing in place saves both.
/// Call between BeginDrawing and EndDrawing.
/// </summary>
internal sealed class WindowImage : ImageTarget
{
    public WindowImage(int referenceWidth, int referenceHeight) : base(referenceWidth, referenceHeight)
    {
    }

    /// <summary>
    /// Places the image at (<paramref name="x"/>, <paramref name="y"/>) (pixels from the window's
    /// top-left corner), <paramref name="width"/> × <paramref name="height"/> pixels, in a window
    /// <paramref name="windowHeight"/> pixels high.
    /// </summary>
    public void Place(int x, int y, int width, int height, int windowHeight)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        OriginX = x;
        OriginY = windowHeight - y - Height;
    }

    // The window's framebuffer is the one bound while the window draws.
    protected override void Bind()
    {
    }

    protected override void Unbind()
    {
    }
}
