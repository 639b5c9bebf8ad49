/*
 * Checks the skin table row by row against the things the game looks up for it: atlas icons,
 * message catalogues, pooled templates, trail colours and gallery models. The row's resource_id,
 * padded by Two, completes the template names, while its id leads to the message id of its name.
 * Templates, sprites and models come from the fixture base, and the table from Table(). Two tests
 * lean on each other: the gallery test tells slash effects apart by ResultSprites.TRAIL_COLOURS,
 * and the trail test ties those colours to the trail templates.
 */
using System.Globalization;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;
using Cleave.Game.Tests.Content;
using Cleave.Game.Tests.levels;
using Vetra;

namespace Cleave.Game.Tests.menus.skinlist;

/// <summary>
/// Every skin of the shipped skin table has what the menus and play show of it: an icon, a name
/// in each catalogue, the pooled templates its kind is worn with, and a look of its own beside
/// the other skins of its kind.
/// </summary>
public sealed class SkinLooksTests : LevelContentFixture
{
    static readonly string[] LANGUAGES = { "JP", "US" };

    static MasterData_Skin Table() => ContentFixture.AuthoredTable<MasterData_Skin>("skin");

    /// <summary>
    /// Pads to two digits, so 7 gives "07" and 12 gives "12", the form that follows a template
    /// name's prefix.
    /// </summary>
    static string Two(int n) => n.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads one "id|text" message file into a dictionary. The split is at the first bar only, so
    /// "12|a|b" gives 12 the text "a|b". A line with no bar, nothing before it or no number there
    /// is skipped, and when an id occurs twice TryAdd keeps the first text.
    /// </summary>
    static Dictionary<int, string> Catalogue(string language)
    {
        var messages = new Dictionary<int, string>();
        string path = Path.Combine(Application.DataPath, MessageManager.RESOURCES_PATH, language + "_msg_text.txt");
        foreach (string line in File.ReadAllLines(path))
        {
            int bar = line.IndexOf('|');
            if (bar > 0 && int.TryParse(line[..bar], out int id)) messages.TryAdd(id, line[(bar + 1)..]);
        }
        return messages;
    }

    [Fact]
    public void Every_skin_has_an_icon_of_its_own_and_a_name_in_each_catalogue()
    {
        SpriteAtlas atlas = _assets.Resolve<SpriteAtlas>(ObjectNames.UI_ATLAS)!;
        var pixels_seen = new Dictionary<string, int>();
        var names = LANGUAGES.ToDictionary(l => l, Catalogue);
        foreach (MasterData_Skin.Skin row in Table().skin)
        {
            Sprite? icon = atlas.GetSprite(SkinCatalog.IconName(row));
            Assert.True(icon is not null, $"skin {row.id} has no icon {SkinCatalog.IconName(row)}");
            // Hashing the pixels, not comparing names, catches two differently named sprites that
            // hold the same picture.
            string key = Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(icon!.Texture!.Pixels));
            Assert.False(pixels_seen.TryGetValue(key, out int twin), $"skin {row.id} has the icon of skin {twin}");
            pixels_seen[key] = row.id;
            foreach (string language in LANGUAGES)
                Assert.True(names[language].TryGetValue(SkinCatalog.NameMessageId(row.id), out string? name) && name.Length > 0,
                    $"skin {row.id} has no name in the {language} catalogue");
        }
        foreach (string language in LANGUAGES)
        {
            // The indexer cannot miss here: the loop above has already asserted that each id has a
            // name in each language.
            string[] all = Table().skin.Select(r => names[language][SkinCatalog.NameMessageId(r.id)]).ToArray();
            Assert.Equal(all.Length, all.Distinct().Count());
        }
    }

    [Fact]
    public void Every_skin_is_worn_with_pooled_templates_that_exist()
    {
        // Gathers every missing template before asserting, so one failing run lists them all.
        var missing = new List<string>();
        MasterData_StageTable stages = ContentFixture.AuthoredTable<MasterData_StageTable>("stage_table");
        foreach (MasterData_Skin.Skin row in Table().skin)
        {
            string id = Two(row.resource_id);
            // Most kinds need one template. An environment needs one for each distinct map object
            // name over the stages that are not bonus stages, since its id is combined with the
            // stage. The last arm takes weapons, and also any type without an arm of its own.
            IEnumerable<string> needed = (eSkinType)row.type switch
            {
                eSkinType.SlashEffect => new[] { Player.TRAIL_NAME_PREFIX + id },
                eSkinType.SpecialSkill => new[] { Player.FEVER_SLASH_NAME_PREFIX + id },
                eSkinType.Environment => stages.stageTable.Where(s => s.stage_type != (int)eStageType.Bonus).Select(s => StageBase.MapObjectName(s, id)).Distinct(),
                eSkinType.Character => new[] { Player.CHARACTER_NAME_PREFIX + id },
                _ => new[] { ObjectNames.WEAPON_PREFIX + id },
            };
            foreach (string name in needed)
                if (Template(name) is null) missing.Add($"skin {row.id}: {name}");
        }
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    [InlineData(6)] [InlineData(7)] [InlineData(8)] [InlineData(9)]
    public void A_trail_icon_shows_the_colours_of_its_trail(int id)
    {
        // Trail ids start at 1 and the colour array at 0, so id 1 is compared with entry 0 and id
        // 9 with entry 8.
        TrailRenderer trail = Template(Player.TRAIL_NAME_PREFIX + Two(id))!.GetComponent<TrailRenderer>()!;
        (string start, string end) = ResultSprites.TRAIL_COLOURS[id - 1];
        AssertColour(Color.FromHex(start), trail.StartColor);
        AssertColour(Color.FromHex(end), trail.EndColor);
    }

    /// <summary>
    /// Compares red, green and blue within 0.01, which absorbs rounding from the hex form; alpha is
    /// not compared.
    /// </summary>
    static void AssertColour(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 0.01f);
        Assert.Equal(expected.G, actual.G, 0.01f);
        Assert.Equal(expected.B, actual.B, 0.01f);
    }

    [Theory]
    [InlineData(eSkinType.SlashEffect)]
    [InlineData(eSkinType.SpecialSkill)]
    [InlineData(eSkinType.Environment)]
    [InlineData(eSkinType.Character)]
    [InlineData(eSkinType.Weapon)]
    public void The_gallery_shows_each_skin_of_a_kind_as_a_model_of_its_own(eSkinType type)
    {
        // A set keeps one entry per distinct look, so two skins that look alike leave it smaller
        // than the number of rows and fail the final count.
        var looks = new HashSet<string>();
        MasterData_Skin.Skin[] rows = Table().skin.Where(r => r.type == (int)type).ToArray();
        foreach (MasterData_Skin.Skin row in rows)
        {
            GalleryShowcase.Part[] parts = GalleryShowcase.Parts(row);
            Assert.NotEmpty(parts);
            foreach (GalleryShowcase.Part part in parts)
            {
                if (part.Mesh.StartsWith(GalleryShowcase.SWOOSH_PREFIX, StringComparison.Ordinal)) continue;  // made from the trail (below)
                // The pattern fails for a null model as well as for one without triangles.
                Assert.True(_models.Get(part.Mesh) is { TriangleCount: > 0 }, $"skin {row.id}: no model {part.Mesh}");
                Assert.NotNull(_assets.Resolve<Material>(part.Material));
            }
            // A slash effect's swoosh is coloured by its trail; every other model is a model of its own.
            looks.Add(type == eSkinType.SlashEffect
                ? string.Join(",", ResultSprites.TRAIL_COLOURS[row.resource_id - 1])
                : string.Join(",", parts.Select(p => p.Mesh)));
        }
        Assert.Equal(rows.Length, looks.Count);
    }

    public static TheoryData<string> SkinTemplates() => new()
    {
        "FeverSlash01", "FeverSlash02", "FeverSlash03", "FeverSlash04", "FeverSlash05", "FeverSlash06",
        "GalleryStage", "Canvas_SkinList", "Canvas_Gallery",
    };

    [Theory]
    [MemberData(nameof(SkinTemplates))]
    public void The_templates_of_the_shop_the_gallery_and_the_sweeps_load_and_draw_their_models(string name)
    {
        SceneObject? template = Template(name);
        Assert.NotNull(template);
        foreach (MeshFilter f in template!.GetComponentsInChildren<MeshFilter>(true))
            Assert.True(f.Mesh is { TriangleCount: > 0 }, $"{name}: {f.SceneObject.Name} has no model");
        // Names with the fever slash prefix must also carry the FeverSlash component and at least
        // one tween in its slash group, found by group name; the gallery and menu templates are
        // only checked for their models.
        if (name.StartsWith(Player.FEVER_SLASH_NAME_PREFIX, StringComparison.Ordinal))
        {
            Assert.NotNull(template.GetComponent<FeverSlash>());
            Assert.Contains(template.GetComponentsInChildren<Tween>(true), t => t.groupName == FeverSlash.SLASH_TWEEN_GROUP);
        }
    }
}
