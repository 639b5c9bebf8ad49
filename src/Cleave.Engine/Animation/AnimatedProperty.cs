namespace Cleave.Engine.Animation;

/// <summary>
/// What a curve of an <see cref="AnimationClip"/> drives on the node it is bound to. Rotations can
/// be animated as Euler angles in degrees (Z, then X, then Y, as <see cref="Transform.LocalEulerAngles"/>)
/// or as quaternion components; <see cref="Custom"/> reaches any other float through
/// <see cref="AnimationPropertyResolvers"/>, by the binding's property name.
/// </summary>
public enum AnimatedProperty
{
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,
    /// <summary>Local Euler angle about X, degrees.</summary>
    LocalRotationX,
    LocalRotationY,
    LocalRotationZ,
    /// <summary>Local rotation as quaternion components (normalised after blending).</summary>
    LocalQuaternionX,
    LocalQuaternionY,
    LocalQuaternionZ,
    LocalQuaternionW,
    LocalScaleX,
    LocalScaleY,
    LocalScaleZ,
    /// <summary>The node's active flag: active while the value is above 0.5.</summary>
    Active,
    /// <summary>A float found by name through the registered property resolvers.</summary>
    Custom,
}

/// <summary>One curve of a clip: which node (a "/"-separated path below the animated root, "" for the root itself) and which property it drives.</summary>
[Serializable]
public sealed class AnimationCurveBinding
{
    public string Path = "";
    public AnimatedProperty Property;
    /// <summary>For <see cref="AnimatedProperty.Custom"/>: the property's name, e.g. "MeshRenderer.Material.Color.R".</summary>
    public string PropertyName = "";
    public Curve Curve = new();

    public AnimationCurveBinding() { }

    public AnimationCurveBinding(string path, AnimatedProperty property, Curve curve, string propertyName = "")
    {
        Path = path;
        Property = property;
        Curve = curve;
        PropertyName = propertyName;
    }
}
