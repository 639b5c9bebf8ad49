using System.Globalization;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.Serialization;
using Vetra;

/// <summary>
/// Builds the model the gallery shows for a skin, out of the game's own models: the character's
/// figure, the weapon, the slash effect's swoosh in its trail colours, the special skill's sweep
/// and a small diorama of the environment. A locked skin is shown as a silhouette: the same shapes
/// in one dark colour. The silhouettes are made once per model and kept with the showcase.
/// </summary>
public sealed class GalleryShowcase
{
    public const int LAYER = 28;  // the gallery's own layer, seen only by its camera
    public const string SILHOUETTE_MATERIAL = "Mat_Silhouette";
    /// <summary>The model name of a slash effect's swoosh, followed by the resource id: made from the colours of its trail.</summary>
    public const string SWOOSH_PREFIX = "Swoosh";
    static readonly Color SilhouetteColour = new(0.09f, 0.08f, 0.2f, 1f);

    readonly Dictionary<Mesh, Mesh> _silhouettes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, Mesh> _swooshes = new();
    Material? _silhouette_material;

    /// <summary>One part of a shown model: a model name, its material and its placement.</summary>
    public readonly record struct Part(string Mesh, string Material, Vector3 Position, Vector3 Euler, float Scale);

    /// <summary>The colour of a kind's gem on its chests.</summary>
    public static Color KindColour(eSkinType type) => type switch
    {
        eSkinType.SlashEffect => Palette.Hex("#4FC3F7"),
        eSkinType.SpecialSkill => Palette.Hex("#BA68C8"),
        eSkinType.Environment => Palette.Hex("#66BB6A"),
        eSkinType.Character => Palette.Hex("#FF7043"),
        _ => Palette.Hex("#CFD8DC"),
    };

    /// <summary>The parts of a skin's model, standing on its origin, about a metre high.</summary>
    public static Part[] Parts(MasterData_Skin.Skin row)
    {
        string id = row.resource_id.ToString("00", CultureInfo.InvariantCulture);
        return (eSkinType)row.type switch
        {
            eSkinType.SlashEffect => new[] { new Part(SWOOSH_PREFIX + id, GameMaterials.GLOW, new Vector3(0f, 0.5f, 0f), Vector3.Zero, 1f) },
            eSkinType.SpecialSkill => new[] { new Part(SweepModels.ShowcaseModel(row.resource_id), SweepModels.MATERIAL, new Vector3(0f, 0.05f, 0f), new Vector3(0f, 0f, -20f), 0.9f) },
            eSkinType.Environment => new[]
            {
                new Part("Mesh_GalleryDiorama" + id, GameMaterials.FLAT, Vector3.Zero, Vector3.Zero, 1f),
                new Part("Mesh_GalleryDiorama" + id + "_Glow", GameMaterials.FLAT_UNLIT, Vector3.Zero, Vector3.Zero, 1f),
            },
            eSkinType.Character => new[] { new Part("Mesh_Skin" + id + "_Body", GameMaterials.FLAT, Vector3.Zero, new Vector3(0f, 180f, 0f), 0.62f) },
            _ => WeaponParts(row.resource_id, id),
        };
    }

    static Part[] WeaponParts(int resource_id, string id)
    {
        var euler = new Vector3(0f, 90f, -28f);
        var parts = new List<Part> { new("Mesh_SkinWeapon" + id, GameMaterials.FLAT, new Vector3(0f, 0.2f, 0f), euler, 1.05f) };
        if (resource_id == WeaponModels.GLOWING_WEAPON) parts.Add(new("Mesh_SkinWeapon" + id + "_Glow", GameMaterials.GLOW, new Vector3(0f, 0.2f, 0f), euler, 1.05f));
        return parts.ToArray();
    }

    /// <summary>
    /// Makes the model of a skin under <paramref name="parent"/> on the gallery's layer: one child
    /// per part, a silhouette of each part when asked. Parts whose model or material is missing
    /// are left out.
    /// </summary>
    public SceneObject Build(MasterData_Skin.Skin row, Transform parent, bool is_silhouette)
    {
        var root = new SceneObject("Model") { Layer = LAYER };
        root.Transform.SetParent(parent, worldPositionStays: false);
        AssetRegistry assets = AssetRegistry.Current;
        foreach (Part part in Parts(row))
        {
            Mesh? mesh = part.Mesh.StartsWith(SWOOSH_PREFIX, StringComparison.Ordinal) ? _Swoosh(part.Mesh) : assets.Resolve<Mesh>(part.Mesh);
            Material? material = is_silhouette ? _Silhouette() : assets.Resolve<Material>(part.Material);
            if (mesh is null || material is null) continue;
            var o = new SceneObject(part.Mesh) { Layer = LAYER };
            o.Transform.SetParent(root.Transform, worldPositionStays: false);
            o.Transform.LocalPosition = part.Position;
            o.Transform.LocalEulerAngles = part.Euler;
            o.Transform.LocalScale = new Vector3(part.Scale);
            o.AddComponent<MeshFilter>().Mesh = is_silhouette ? _SilhouetteOf(mesh) : mesh;
            o.AddComponent<MeshRenderer>().SharedMaterials = new Material?[] { material };
        }
        return root;
    }

    // The swoosh of a slash effect in the colours of its trail ("Trail" + the resource id in the pool).
    Mesh? _Swoosh(string name)
    {
        if (_swooshes.TryGetValue(name, out Mesh? made)) return made;
        string trail = Player.TRAIL_NAME_PREFIX + name[SWOOSH_PREFIX.Length..];
        if (ResourcePack.instance?.FindPool(trail)?.prefab?.GetComponent<TrailRenderer>() is not { } template) return null;
        Color end = template.EndColor;
        made = GalleryModels.Swoosh(template.StartColor, new Color(end.R, end.G, end.B, 1f), name);
        _swooshes[name] = made;
        return made;
    }

    Material _Silhouette() => _silhouette_material ??= new Material(SILHOUETTE_MATERIAL, SilhouetteColour, ShaderKind.Unlit);

    // The same shape with every vertex white, so that the unlit dark material alone colours it.
    Mesh _SilhouetteOf(Mesh mesh)
    {
        if (_silhouettes.TryGetValue(mesh, out Mesh? made)) return made;
        made = mesh.Copy();
        made.Name = mesh.Name + " silhouette";
        var white = new Color[made.VertexCount];
        Array.Fill(white, Color.White);
        made.Colors = white;
        _silhouettes[mesh] = made;
        return made;
    }
}
