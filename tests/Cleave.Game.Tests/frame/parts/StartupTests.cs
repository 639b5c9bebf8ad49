/*
 * Boots the game in a headless world and checks the resource scene, the menus, the fade and the
 * prompts. The constructor redirects the save folder and the log before GameBoot.Start, and
 * Dispose puts both back, since they are static and outlive a test. The tests step the host until
 * a condition holds or a limit runs out, mostly through RunToMain. ShippedFiles feeds the JSON
 * scenes and templates on disk to a loading check. ResourceSceneOrderTests does without the full
 * boot and loads the resource scene after its managers have been made.
 */
using System.Collections;
using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.Rendering;
using Cleave.Engine.Serialization;
using Cleave.Engine.UI;
using Vetra;

namespace Cleave.Game.Tests.frame;

/// <summary>The real start-up from the shipped start and resource scenes, and the shipped menus.</summary>
public sealed class StartupTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly List<string> _log = new();
    /// <summary>
    /// Read by a field initialiser, which runs before the constructor body replaces the sink, so
    /// Dispose can restore the earlier one.
    /// </summary>
    readonly Action<string> _sink = Log.Sink;
    // A fresh save of its own: a save another test left at a boss stage would have the title play
    // the boss cut-in over the start-up.
    readonly string _previous_folder = Application.PersistentDataPath;
    /// <summary>
    /// A new GUID for each test instance keeps the folders of parallel or earlier runs apart.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "cleave-startup-" + Guid.NewGuid().ToString("N"));

    public StartupTests()
    {
        Directory.CreateDirectory(_folder);
        Application.PersistentDataPath = _folder;
        Log.Sink = _log.Add;
        // Comes last, because start-up already writes to the log and depends on the save, so both
        // redirections must be in place.
        GameBoot.Start(_host.World);
    }

    public void Dispose()
    {
        Log.Sink = _sink;
        _host.Dispose();
        Application.PersistentDataPath = _previous_folder;
        // A file that is still open only leaves a temporary folder behind, which must not fail the
        // test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Waits for Part_Main to be current and for the transition to be over, because the part can be
    /// current while the transition still runs. The limit of 600 turns a start-up that hangs into a
    /// failed assertion. The cast holds because the condition has just checked the type.
    /// </summary>
    Part_Main RunToMain()
    {
        Assert.True(_host.RunUntil(() => PartManager.instance.currentExecutePart is Part_Main && !PartManager.instance.isTransiting, 600));
        return (Part_Main)PartManager.instance.currentExecutePart!;
    }

    [Fact]
    public void Start_up_loads_the_resource_scene_and_initialises_the_menus_that_exist_in_table_order()
    {
        Part_Main main = RunToMain();

        Assert.DoesNotContain(_log, m => m.Contains("resource") || m.StartsWith("error"));
        Assert.NotNull(SceneManager.GetSceneByName("resource"));
        ResourcePack pack = ResourcePack.instance!;
        // Keeps the order of the table and drops names without a pool: a table of A, B, C with
        // pools for A and C expects A, C. The Contains checks below keep an empty pack from
        // passing.
        string[] expected = Part_Main.MENU_ORDER.Where(n => pack.FindPool(n) is not null).ToArray();
        Assert.Equal(expected, main.initializedMenus);
        Assert.Contains("Canvas_ComeBack", expected);
        Assert.Contains("Canvas_AppReview", expected);
        Assert.Contains("Canvas_BossCutin", expected);

        Camera uiCamera = CameraHolder.instance.GetCamera("UICamera")!;
        Assert.NotNull(uiCamera);
        foreach (string name in expected)
        {
            MenuBase menu = pack.Rent<MenuBase>(name)!;
            Assert.Same(menu, pack.Rent<MenuBase>(name)); // one shared instance
            Assert.Equal(name, menu.Name);
            // The start-up ends on the title, which shows the coin counter and has the in-game
            // menu load the stage behind it; the others wait closed.
            bool shown_by_title = name is Menu_Title.MENU_NAME or ObjectNames.COIN_MENU or Menu_InGame.MENU_NAME;
            Assert.Equal(shown_by_title, menu.isOpen);
            // Menus are drawn by the interface camera, the system overlays (coins, confetti) by the system camera.
            Camera camera = CameraHolder.instance.GetCamera(menu.cameraName)!;
            Assert.Contains(menu.cameraName, new[] { "UICamera", "SystemCamera" });
            Assert.Same(camera, menu.canvas!.WorldCamera);
            // The canvas must lie a little beyond the near plane, or the camera would clip it: a
            // near plane at 0.3 puts it at 0.4. Four decimals absorb float rounding.
            Assert.Equal(camera.NearClipPlane + 0.1f, menu.canvas.PlaneDistance, 4);
            Assert.NotEmpty(menu.tweens);
            if (!shown_by_title) Assert.All(menu.tweens, t => Assert.False(t.Enabled));
        }
        Assert.NotNull(pack.GetAtlas(UiSprites.ATLAS_NAME));
        Image coin = pack.Rent<MenuBase>("Canvas_ComeBack")!.Transform.Find("Panel/Coin")!.SceneObject.GetComponent<Image>()!;
        Assert.Same(UiSprites.Get(UiSprites.COIN), coin.Sprite);
        Color face = coin.Sprite!.Texture.GetPixel(90, 40);
        Assert.True(face.R > 0.9f && face.B < 0.4f && face.A == 1f, face.ToString()); // gold, opaque
        Assert.Equal(0f, coin.Sprite.Texture.GetPixel(0, 0).A); // transparent outside the disc
        Assert.NotNull(FadeManager.instance.GetFade<Fade>(FadeManager.eFadeType.Color));
    }

    /// <summary>
    /// Waits only until Part_Main is current, not for the end of the transition as RunToMain does,
    /// because the fade has to be looked at before the title changes it.
    /// </summary>
    [Fact]
    public void The_logo_part_starts_the_fade_out_before_it_goes()
    {
        // As the main part begins (the title ends the fade later).
        Assert.True(_host.RunUntil(() => PartManager.instance.currentExecutePart is Part_Main, 600));
        Fade fade = FadeManager.instance.GetFade<Fade>(FadeManager.eFadeType.Color)!;
        Assert.True(fade.SceneObject.ActiveSelf);
        Assert.InRange(fade.image!.Color.A, 0f, 0.1f); // cut short when the logo part was destroyed
    }

    [Theory]
    [InlineData("Canvas_ComeBack", "Panel/ContinueButton")]
    [InlineData("Canvas_AppReview", "Panel/RateButton")]
    [InlineData("Canvas_AppReview", "Panel/LaterButton")]
    public void A_prompt_opens_with_its_animation_and_its_button_closes_it(string name, string buttonPath)
    {
        RunToMain();
        MenuBase menu = ResourcePack.instance!.Rent<MenuBase>(name)!;
        IEnumerator? open = Co.Run(menu.Open());
        // The opening routine has to finish first; until then the panel scale checked below may
        // still be on its way to one.
        Assert.True(_host.RunUntil(() => !Co.IsRun(open), 120));
        Transform panel = menu.Transform.Find("Panel")!;
        Assert.Equal(Vector3.One, panel.LocalScale);

        var button = menu.Transform.Find(buttonPath)!.SceneObject.GetComponent<Button>()!;
        Vector2 centre = ScreenCentreOf(button.GetComponent<RectTransform>()!, menu.canvas!);
        // The ray must hit the button's own image, which shows that no other graphic covers the
        // point about to be tapped.
        Assert.Same(button.GetComponent<Image>(), UiSystem.Current.Raycast(centre));
        _host.Tap(centre);

        Assert.True(_host.RunUntil(() => menu.IsBlockInput(), 5)); // closing: a second tap cannot start it again
        Assert.True(_host.RunUntil(() => !menu.isOpen, 120));
        Assert.False(menu.IsBlockInput());
    }

    /// <summary>
    /// Averages two opposite corners of the rectangle: (100, 200) and (300, 260) give (200, 230).
    /// With a render camera that point is projected to the screen; without one the world
    /// coordinates already serve as screen coordinates.
    /// </summary>
    static Vector2 ScreenCentreOf(RectTransform rect, Canvas canvas)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        Vector3 mid = (corners[0] + corners[2]) / 2f;
        return canvas.RenderCamera is { } camera ? new Vector2(camera.WorldToScreenPoint(mid).X, camera.WorldToScreenPoint(mid).Y) : new Vector2(mid.X, mid.Y);
    }

    [Fact]
    public void The_boss_cut_in_canvas_plays_in_and_out()
    {
        RunToMain();
        MenuBase cutin = ResourcePack.instance!.Rent<Menu_BossCutin>("Canvas_BossCutin")!;
        IEnumerator? open = Co.Run(cutin.Open());
        Assert.True(_host.RunUntil(() => !Co.IsRun(open), 120));
        Assert.True(cutin.isOpen);
        // Started only after the opening routine has ended, so the two animations do not overlap.
        IEnumerator? close = Co.Run(cutin.Close());
        Assert.True(_host.RunUntil(() => !Co.IsRun(close), 120));
        Assert.False(cutin.isOpen);
    }

    /// <summary>
    /// Paths are made relative to the data folder and given forward slashes, so the templates/
    /// prefix is recognised where the separator is a backslash too: templates\a.json becomes
    /// templates/a.json.
    /// </summary>
    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        foreach (string folder in new[] { "scenes", "templates" })
            foreach (string file in Directory.GetFiles(Path.Combine(Application.DataPath, folder), "*.json", SearchOption.AllDirectories))
                data.Add(Path.GetRelativePath(Application.DataPath, file).Replace('\\', '/'));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Every_shipped_scene_and_template_file_loads_without_mistakes(string file)
    {
        // The scene branch below asserts nothing, so a scene passes when building it throws no
        // exception. The check: prefix keeps its name apart from the scenes the boot has loaded,
        // such as resource.
        string path = Path.Combine(Application.DataPath, file);
        if (file.StartsWith("templates/"))
            Assert.True(SceneFile.LoadTemplate(path).IsTemplate);
        else
            SceneFile.LoadScene(path, _host.World.CreateScene("check:" + file));
    }
}

/// <summary>Managers the resource scene places may already exist, made on first use by earlier code.</summary>
public sealed class ResourceSceneOrderTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Cameras_and_fades_of_the_resource_scene_reach_managers_made_before_it_loaded()
    {
        // Installs the scene files and assets directly instead of calling GameBoot.Start, so the
        // test decides that the managers come first and the scene second.
        AssetRegistry assets = SceneFiles.Install(_host.World);
        GameBoot.RegisterAssets(assets);
        CameraHolder early_holder = CameraHolder.instance;
        FadeManager early_fades = FadeManager.instance;

        Assert.NotNull(SceneManager.LoadScene("resource"));

        // The early managers must remain the instances, and the cameras and fades of the scene
        // must be found through them, not through the managers the scene places.
        Assert.Same(early_holder, CameraHolder.instance);
        Assert.NotNull(CameraHolder.instance.GetCamera("UICamera"));
        Assert.Same(early_fades, FadeManager.instance);
        Assert.NotNull(FadeManager.instance.GetFade<Fade>(FadeManager.eFadeType.Color));
    }
}
