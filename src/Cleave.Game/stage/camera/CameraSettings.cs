/// <summary>The title-screen placement of the main camera rig (a data asset, shared by whoever holds it).</summary>
public sealed class CameraSettings
{
    public ParamPlacement LookAtPoint = new();
}
