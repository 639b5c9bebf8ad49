using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.Serialization;
using Cleave.Engine.Hosting;
using Cleave.Game.Tests.menus;
using Vetra;

namespace Cleave.Game.Tests.combat;

/// <summary>
/// The first authored stage played in the whole game, headless, as the title's tap plays it, with
/// the gun of its first wave firing the bullet template given (its other waves taken away): the
/// real play sequence, display, player, camera, gun, bullet and slicer. Strokes are dragged in
/// screen pixels where the main camera shows things, as a player's finger would go.
/// </summary>
public sealed class GimmickStage : IDisposable
{
    const int REACH_FRAMES = 60 * 60;

    public readonly GameFixture game = new();
    public readonly Gun gun;
    public readonly Gun? secondGun;

    /// <param name="bullet">The template the gun fires.</param>
    /// <param name="configure">Sets the gun up further (its angle, counts, shield).</param>
    /// <param name="with_hints">Leave the hints untaught (a fresh save's); otherwise every hint is taught beforehand.</param>
    /// <param name="second_gun">Where a copy of the gun stands beside it (world offset), firing with it; none without.</param>
    public GimmickStage(string bullet, Action<Gun>? configure = null, bool with_hints = false, Vector3? second_gun = null)
    {
        if (!with_hints) game.SkipHints();
        Menu_Title title = game.Menu<Menu_Title>(Menu_Title.MENU_NAME);
        Assert.True(game.Host.RunUntil(() => title.isOpenWithoutClosing && !title.IsBlockInput() && !FadeManager.instance.IsFade(), 900), "the title never took input");
        StageBase loaded = inGame.stage!;
        StageWave first = loaded.stageWaves[0];
        gun = (Gun)first.waveInfo.guns[0];
        gun.bulletOrigin = Template<BulletBase>(bullet);
        configure?.Invoke(gun);
        if (second_gun is Vector3 offset)
        {
            Gun copy = SceneObject.Instantiate(gun, gun.Transform.Parent);
            copy.Transform.Position = gun.Transform.Position + offset;
            copy.Transform.Rotation = gun.Transform.Rotation;
            copy.SceneObject.SetActive(true);
            first.waveInfo.guns = new GunBase[] { gun, copy };
            first.CutObjectNum = 2;
            secondGun = copy;
        }
        loaded.stageWaves = new[] { first };
        title.OnEventInGame();
    }

    public Menu_InGame inGame => game.Menu<Menu_InGame>(Menu_InGame.MENU_NAME);
    public HeadlessHost host => game.Host;

    public static T Template<T>(string name) where T : class =>
        AssetRegistry.Current.Resolve<SceneObject>(name)?.GetComponent<T>() ?? throw new InvalidOperationException("no template " + name);

    public StageBase stage => inGame.stage!;
    public StageWave wave => stage.stageWaves[0];
    public Camera camera => Camera.Main!;
    public int hp => stage.player!.gameOver!.currentHp;
    public Item_Tutorial overlay => inGame.tutorial!;
    public TutorialHints hints => TutorialHints.instance;

    /// <summary>The hint pictures showing now, by kind.</summary>
    public List<Item_Tutorial.eTutorialKind> ShownHints() =>
        Enumerable.Range(0, TutorialHints.KIND_NUM).Where(k => overlay.SceneObject.ActiveInHierarchy && overlay.cores[k] is { } c && c.SceneObject.ActiveInHierarchy)
            .Select(k => (Item_Tutorial.eTutorialKind)k).ToList();

    /// <summary>Whether the hand of the hint of <paramref name="kind"/> shows.</summary>
    public bool HandShows(Item_Tutorial.eTutorialKind kind) =>
        overlay.cores[(int)kind] is { } core && core.SceneObject.ActiveInHierarchy && core.objs.All(o => o is { ActiveInHierarchy: true });

    /// <summary>Runs until the gun's bullet has reached the player's slow field and the stage is slowed; answers the bullet.</summary>
    public BulletBase ReachThePlayer()
    {
        Assert.True(host.RunUntil(() => StageObjectBase.SlowMode != eSlowMode.None && gun.lastBullet is not null, REACH_FRAMES), "the bullet never reached the player");
        host.Step(2);
        return gun.lastBullet!;
    }

    /// <summary>Where the main camera shows a world point, in screen pixels from the bottom left.</summary>
    public Vector2 Screen(Vector3 world)
    {
        Vector3 p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>One contact: a drag from <paramref name="from"/> to <paramref name="to"/> (screen pixels), then a few frames for its cut to land.</summary>
    public void Stroke(Vector2 from, Vector2 to)
    {
        host.Drag(from, to, 6);
        host.Step(4);
    }

    /// <summary>One contact through the screen point of <paramref name="at"/> along <paramref name="dir"/> (screen axes), 150 pixels either side.</summary>
    public void Stroke(Vector3 at, Vector2 dir)
    {
        Vector2 middle = Screen(at), d = Vector2.Normalize(dir) * 150f;
        Stroke(middle - d, middle + d);
    }

    /// <summary>The miss effects showing now.</summary>
    public static int MissEffects() =>
        SceneObject.FindAll<ParticleEmitter>().Count(e => e.IsAlive && e.SceneObject.ActiveInHierarchy && e.SceneObject.Name.StartsWith(Slasher.MISS_EFFECT_NAME, StringComparison.Ordinal));

    /// <summary>The colour splashes playing over the screen now.</summary>
    public static int Splashes() =>
        SceneObject.FindAll<FilterSplash>().Count(s => s.IsAlive && s.IsActive && s.SceneObject.ActiveInHierarchy);

    public void Dispose()
    {
        game.Dispose();
        StageObjectBase.WholeSlowScale = 1f;
        StageObjectBase.SlowMode = eSlowMode.None;
    }
}
