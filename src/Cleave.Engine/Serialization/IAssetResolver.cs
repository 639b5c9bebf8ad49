namespace Cleave.Engine.Serialization;

/// <summary>
/// Answers assets (meshes, materials, sprites, clips, templates, …) by name for scene files.
/// Content sources implement it and register it with <see cref="AssetRegistry"/>.
/// </summary>
public interface IAssetResolver
{
    /// <summary>
    /// Looks up the asset named <paramref name="name"/> that can be stored in a field of type
    /// <paramref name="type"/> (the asset's class or a base of it); answers false when this
    /// resolver has none.
    /// </summary>
    bool TryResolve(Type type, string name, out object? asset);
}
