using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;

namespace Cleave.Desktop.Rendering;

/// <summary>
/// A camera's view volume, for skipping what it cannot see: a box is tested through the sphere
/// around it against the near, far and four side planes in camera space. Conservative: a box
/// near a corner may pass although it is just outside.
/// </summary>
internal readonly struct ViewFrustum
{
    readonly Matrix4x4 _view;
    readonly bool _ortho;
    readonly float _near, _far, _halfW, _halfH;
    readonly Vector3 _left, _right, _bottom, _top;

    public ViewFrustum(Camera cam)
    {
        _view = cam.WorldToCameraMatrix;
        _ortho = cam.Orthographic;
        _near = cam.NearClipPlane;
        _far = cam.FarClipPlane;
        float ty = _ortho ? cam.OrthographicSize : MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float tx = ty * cam.Aspect;
        _halfW = tx;
        _halfH = ty;
        _left = Vector3.Normalize(new Vector3(-1, 0, -tx));
        _right = Vector3.Normalize(new Vector3(1, 0, -tx));
        _bottom = Vector3.Normalize(new Vector3(0, -1, -ty));
        _top = Vector3.Normalize(new Vector3(0, 1, -ty));
    }

    public bool Sees(Bounds world)
    {
        Vector3 c = Vector3.Transform(world.Center, _view);
        float r = world.Extents.Length();
        if (c.Z + r < _near || c.Z - r > _far) return false;
        if (_ortho)
            return MathF.Abs(c.X) - r <= _halfW && MathF.Abs(c.Y) - r <= _halfH;
        return Vector3.Dot(_left, c) <= r && Vector3.Dot(_right, c) <= r
            && Vector3.Dot(_bottom, c) <= r && Vector3.Dot(_top, c) <= r;
    }
}
