using System.Numerics;

/// <summary>What the cutter keeps per object aimed at.</summary>
public sealed class SlashInfo
{
    /// <summary>World point the cut plane passes through.</summary>
    public Vector3 hitPos;
    /// <summary>Slash direction: the normalised drag in screen axes (z = 0).</summary>
    public Vector3 dir;
    /// <summary>Roll of the slash in degrees: atan2(dir.y, dir.x).</summary>
    public float angleZ;
    /// <summary>Seconds after which the slash effect freezes; negative: never.</summary>
    public float pauseOnTime = -1f;
    /// <summary>The slash effect kept for this object while it is frozen.</summary>
    public ParticleEmitter? emitter;
    /// <summary>A cut request for this object is in flight.</summary>
    public bool isCutting;
}
