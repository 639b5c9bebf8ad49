using System.Numerics;

/// <summary>A placement an object is put at: world position, rotation angles in degrees and local scale.</summary>
[Serializable]
public sealed class ParamPlacement
{
    public Vector3 Pos;
    public Vector3 Rot;   // degrees
    public Vector3 Scale = Vector3.One;
}
