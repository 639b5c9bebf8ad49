/*
 * Turns an animation path into a readable and writable float on one material slot. Resolve parses
 * the name once and checks it against the node's renderer, returning null for whatever it can't
 * bind. The resulting object keeps only the renderer, slot, property and channel, and Value looks
 * the material up again on each access, so a material swapped later is picked up.
 */
using System.Globalization;
using Cleave.Engine.Rendering;

namespace Cleave.Engine.Animation;

/// <summary>
/// Material properties of a node's renderer as animation targets: "material.NAME" is a float
/// property, "material.NAME.r" (or g, b, a) a channel of a colour property; "materials[i]." addresses
/// slot i. The renderer's own material copies are changed, never the shared asset.
/// </summary>
internal sealed class MaterialPropertyBinding : IAnimatedFloat
{
    readonly Renderer _renderer;
    readonly int _slot;
    readonly string _property;
    readonly int _channel; // -1: a float property; 0–3: r, g, b, a of a colour

    MaterialPropertyBinding(Renderer renderer, int slot, string property, int channel)
    {
        _renderer = renderer;
        _slot = slot;
        _property = property;
        _channel = channel;
    }

    public static IAnimatedFloat? Resolve(SceneObject node, string name)
    {
        // For "materials[2]._Tint.g", close is 11, so slot becomes 2 and rest "_Tint.g"; the
        // channel step below then leaves "_Tint" with channel 1. NumberStyles.None refuses signs
        // and spaces, so slot can't be negative.
        int slot = 0;
        string rest;
        if (name.StartsWith("material.", StringComparison.Ordinal)) rest = name["material.".Length..];
        else if (name.StartsWith("materials[", StringComparison.Ordinal) && name.IndexOf("].", StringComparison.Ordinal) is int close and > 0
                 && int.TryParse(name.AsSpan(10, close - 10), NumberStyles.None, CultureInfo.InvariantCulture, out slot))
            rest = name[(close + 2)..];
        else return null;

        Renderer? renderer = node.GetComponent<Renderer>();
        if (renderer is null || slot >= renderer.MaterialCount || rest.Length == 0) return null;
        int channel = -1;
        int dot = rest.LastIndexOf('.');
        if (dot > 0)
        {
            // A suffix other than r, g, b or a rejects the whole name instead of being taken as
            // part of a float property's name.
            channel = rest[(dot + 1)..] switch { "r" => 0, "g" => 1, "b" => 2, "a" => 3, _ => -1 };
            if (channel < 0) return null;
            rest = rest[..dot];
        }
        return new MaterialPropertyBinding(renderer, slot, rest, channel);
    }

    /// <summary>
    /// Checked again on each write, because the renderer may be destroyed or lose slots after
    /// Resolve; the setter then does nothing.
    /// </summary>
    Material? Target => _renderer.IsDestroyed || _slot >= _renderer.MaterialCount ? null
        : _slot == 0 ? _renderer.Material : _renderer.Materials[_slot];

    public float Value
    {
        get
        {
            // Reads use the shared material and bypass Target, which only writes need.
            Material? m = _renderer.IsDestroyed ? null : _renderer.GetSharedMaterial(_slot);
            if (m is null) return 0f;
            if (_channel < 0) return m.GetFloat(_property);
            Color c = m.GetColor(_property);
            return _channel switch { 0 => c.R, 1 => c.G, 2 => c.B, _ => c.A };
        }
        set
        {
            if (Target is not { } m) return;
            if (_channel < 0)
            {
                m.SetFloat(_property, value);
                return;
            }
            // The colour is read, changed in one channel and stored whole, so bindings for the
            // other channels keep their values.
            Color c = m.GetColor(_property);
            switch (_channel)
            {
                case 0: c.R = value; break;
                case 1: c.G = value; break;
                case 2: c.B = value; break;
                default: c.A = value; break;
            }
            m.SetColor(_property, c);
        }
    }
}
