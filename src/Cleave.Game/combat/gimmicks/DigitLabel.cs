using System.Globalization;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;

/// <summary>
/// A number shown in the world, in solid digit models: the counter a target carries. Its places
/// are mesh filters side by side (the last is the ones); a number shows in as many places as it
/// has digits, centred, the unused places hidden. Digits are the models <see cref="digitMeshes"/>
/// holds for 0 to 9.
/// </summary>
public sealed class DigitLabel : Behaviour
{
    [SerializeField] MeshFilter[] _places = Array.Empty<MeshFilter>();
    [SerializeField] Mesh?[] _digit_meshes = new Mesh?[10];
    [SerializeField] float _spacing = 0.2f;   // metres between the middles of two places
    [NonSerialized] string _text = "";

    public MeshFilter[] places { get => _places; set => _places = value ?? Array.Empty<MeshFilter>(); }
    public Mesh?[] digitMeshes { get => _digit_meshes; set => _digit_meshes = value ?? new Mesh?[10]; }

    /// <summary>The number shown, as text ("" before the first).</summary>
    public string text => _text;

    /// <summary>Shows <paramref name="value"/> (negative numbers show as 0; a number longer than the places shows its last digits).</summary>
    public void SetNumber(int value)
    {
        _text = Math.Max(value, 0).ToString(CultureInfo.InvariantCulture);
        int shown = Math.Min(_text.Length, _places.Length);
        for (int i = 0; i < _places.Length; i++)
        {
            MeshFilter place = _places[i];
            if (place is not { IsAlive: true }) continue;
            bool used = i < shown;
            place.SceneObject.SetActive(used);
            if (!used) continue;
            int digit = _text[_text.Length - shown + i] - '0';
            place.Mesh = digit < _digit_meshes.Length ? _digit_meshes[digit] : null;
            place.Transform.LocalPosition = new Vector3((i - (shown - 1) / 2f) * _spacing, 0f, 0f);
        }
    }
}
