using System.Numerics;
using Raylib_cs;

namespace Cleave.Desktop.Rendering;

/// <summary>
/// Pixels the game image is drawn into at their own size: a rectangle of
/// <see cref="Width"/> × <see cref="Height"/> pixels of some framebuffer (a render texture, or the
/// window's). The 3D passes fill those pixels; everything 2D (the interface layers, the vignette)
/// is laid out in the reference space (<see cref="ReferenceWidth"/> × <see cref="ReferenceHeight"/>,
/// the world's screen) and mapped onto them by the projection <see cref="Begin"/> sets. So the
/// image has the same layout at every size, and costs in proportion to its pixels.
/// <para>
/// Between <see cref="Begin"/> and <see cref="End"/> drawing stays inside the rectangle: the
/// viewport maps onto it and the scissor box keeps clears and clipped interface layers within it
/// (<see cref="Clip"/>, <see cref="Unclip"/>).
/// </para>
/// </summary>
internal abstract class ImageTarget : IDisposable
{
    protected ImageTarget(int referenceWidth, int referenceHeight)
    {
        ReferenceWidth = referenceWidth;
        ReferenceHeight = referenceHeight;
    }

    public int ReferenceWidth { get; }
    public int ReferenceHeight { get; }

    /// <summary>Pixels across and down; 0 until the target is given a size.</summary>
    public int Width { get; protected set; }
    public int Height { get; protected set; }

    /// <summary>The framebuffer pixel of the image's bottom-left corner (OpenGL's window coordinates, origin bottom left).</summary>
    public int OriginX { get; protected set; }
    public int OriginY { get; protected set; }

    /// <summary>Image pixels per reference pixel, across and down.</summary>
    public Vector2 Scale => new((float)Width / ReferenceWidth, (float)Height / ReferenceHeight);

    /// <summary>Binds the framebuffer (the render texture's; the window's is bound already).</summary>
    protected abstract void Bind();

    /// <summary>Unbinds what <see cref="Bind"/> bound.</summary>
    protected abstract void Unbind();

    /// <summary>Starts drawing into the image, with the 2D projection over the reference space (origin top left, y down).</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Bind();
        Rlgl.Viewport(OriginX, OriginY, Width, Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, ReferenceWidth, ReferenceHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(OriginX, OriginY, Width, Height);
    }

    /// <summary>Ends drawing into the image: what is batched is drawn, the scissor box dropped.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Unbind();
    }

    /// <summary>
    /// Keeps what is drawn next inside a box of image pixels (origin top left) and inside the image.
    /// Draws what is batched first, since the box applies to a whole draw.
    /// </summary>
    public void Clip(int x, int y, int width, int height)
    {
        int x0 = Math.Clamp(x, 0, Width), y0 = Math.Clamp(y, 0, Height);
        int x1 = Math.Clamp(x + width, x0, Width), y1 = Math.Clamp(y + height, y0, Height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Scissor(OriginX + x0, OriginY + Height - y1, x1 - x0, y1 - y0);
    }

    /// <summary>Back to the whole image after <see cref="Clip"/>.</summary>
    public void Unclip()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Scissor(OriginX, OriginY, Width, Height);
    }

    public virtual void Dispose()
    {
    }
}
