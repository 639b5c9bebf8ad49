using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.Serialization;
using Cleave.Game.Tests.menus;

namespace Cleave.Game.Tests.levels;

/// <summary>
/// The title's view, from 5 m ahead of a stage's start looking back at the character: of a map it
/// shows only the ground, so that nothing of the scenery pokes out beside the title's panels.
/// </summary>
public sealed class TitleViewTests : IDisposable
{
    const float GROUND = 0.25f; // metres: the ground's tiles and the path's strip lie below

    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    public static TheoryData<string> Maps()
    {
        var data = new TheoryData<string>();
        for (int s = 1; s <= MapModels.SKIN_COUNT; s++)
            for (int e = 1; e <= MapModels.ENVIRONMENT_COUNT; e++) data.Add($"Mesh_Map{s:00}_{e:00}");
        for (int e = 1; e <= MapModels.ENVIRONMENT_COUNT; e++) data.Add($"Mesh_BonusMap_{e:00}");
        return data;
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void The_title_shows_nothing_of_a_map_but_its_ground(string model)
    {
        Menu_Title title = _game.Menu<Menu_Title>(Menu_Title.MENU_NAME);
        Assert.True(_game.Host.RunUntil(() => title.isOpenWithoutClosing && !title.IsBlockInput(), 900));
        Camera camera = Camera.Main!;
        foreach (string part in new[] { model, model + "_Glow" })
        {
            Mesh mesh = AssetRegistry.Current.Resolve<Mesh>(part)!;
            Vector3? shown = mesh.Positions.Where(p => p.Y > GROUND).Select(p => (Vector3?)p).FirstOrDefault(p =>
            {
                Vector3 v = camera.WorldToViewportPoint(p!.Value);
                return v.Z > camera.NearClipPlane && v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f;
            });
            Assert.True(shown is null, $"{part}: the title shows its scenery at {shown}");
        }
    }
}
