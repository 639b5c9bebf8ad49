/*
 * Loads menus by name from a content folder written for the test and checks what the registry
 * keeps of them. The constructor puts one canvas prefab in a fresh temporary folder and points the
 * global Application.DataPath at it; Dispose puts the old path back and deletes the folder. Tests
 * load through Fetch, which runs the manager's loading coroutine on the headless host until its
 * callback has answered, and then query the registry by name and by list.
 */
using System.Collections;
using Cleave.Engine;
using Cleave.Engine.Hosting;
using Cleave.Engine.UI;
using Vetra;

namespace Cleave.Game.Tests.menus;

/// <summary>The registry of menus loaded from content packages (here: the built-in resources of a scratch content folder).</summary>
public sealed class MenuManagerTests : IDisposable
{
    const string PACKAGE = "AssetBundles/InApp/Menu";
    readonly string _root = Path.Combine(Path.GetTempPath(), "cleave-menus-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this still holds the path from before
    /// the scratch folder takes its place.
    /// </summary>
    readonly string _previous = Application.DataPath;
    readonly HeadlessHost _host = new();

    public MenuManagerTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, PACKAGE));
        // Note sits under an inactive parent so that the font check also covers a text that is not
        // active in the hierarchy.
        File.WriteAllText(Path.Combine(_root, PACKAGE, "Canvas_Popup.json"), """
        { "objects": [ { "name": "Canvas_Popup", "components": [ { "type": "Canvas" } ],
            "children": [ { "name": "Title", "components": [ { "type": "Text", "fields": { "_value": "Hello" } } ] },
                          { "name": "Hidden", "active": false, "children": [
                              { "name": "Note", "components": [ { "type": "Text" } ] } ] } ] } ] }
        """);
        Application.DataPath = _root;
    }

    public void Dispose()
    {
        Application.DataPath = _previous;
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The callback may answer null, as for a missing menu, so a separate flag tells an answer from
    /// no answer yet. The limit of 300 turns a callback that never comes into a failed test.
    /// </summary>
    T? Fetch<T>(string name, Transform? parent = null) where T : MenuBase
    {
        T? got = null;
        bool done = false;
        Co.Run(MenuManager.instance.Get<T>(PACKAGE, name, parent, m => { got = m; done = true; }));
        Assert.True(_host.RunUntil(() => done, 300));
        return got;
    }

    [Fact]
    public void A_menu_is_loaded_once_kept_inactive_with_the_manager_s_font_and_found_by_name()
    {
        MenuManager manager = MenuManager.instance;
        var font = new Font("Rounded");
        manager.font = font;

        Menu_Probe? menu = Fetch<Menu_Probe>("Canvas_Popup");

        Assert.NotNull(menu);
        Assert.Equal("Canvas_Popup(Clone)", menu!.Name);
        Assert.False(menu.SceneObject.ActiveSelf);
        Assert.Same(manager.Transform, menu.Transform.Parent);
        Assert.All(menu.SceneObject.GetComponentsInChildren<Text>(includeInactive: true), t => Assert.Same(font, t.Font));
        Assert.False(manager.isLoading);

        Assert.Same(menu, Fetch<Menu_Probe>("Canvas_Popup"));
        Assert.Single(manager.menuList);
        Assert.True(manager.TryGet("Canvas_Popup", out Menu_Probe? found));
        Assert.Same(menu, found);
        // The prefab is kept under the prefix plus the requested name, without the "(Clone)" the
        // instance carries.
        Assert.True(ResourceManager.instance.ContainsPrefab(MenuManager.KEY_PREFIX + "Canvas_Popup"));
    }

    [Fact]
    public void A_missing_menu_answers_nothing_and_registers_nothing()
    {
        Assert.Null(Fetch<Menu_Probe>("Canvas_Nowhere"));
        Assert.False(MenuManager.instance.TryGet("Canvas_Nowhere", out Menu_Probe? none));
        Assert.Null(none);
        Assert.Empty(MenuManager.instance.menuList);
    }

    [Fact]
    public void Release_forgets_the_menu_but_keeps_its_object_and_release_unused_forgets_destroyed_ones()
    {
        Menu_Probe menu = Fetch<Menu_Probe>("Canvas_Popup")!;
        MenuManager manager = MenuManager.instance;

        manager.Release("Canvas_Popup");
        Assert.False(manager.TryGet("Canvas_Popup", out Menu_Probe? _));
        Assert.True(menu.IsAlive);
        Assert.Empty(manager.menuList);

        Menu_Probe again = Fetch<Menu_Probe>("Canvas_Popup")!;
        Assert.NotSame(menu, again); // loaded anew
        // The first menu is already unregistered, so once this one is destroyed and swept out the
        // list must be empty.
        SceneObject.DestroyImmediate(again.SceneObject);
        manager.ReleaseUnused();
        Assert.False(manager.TryGet("Canvas_Popup", out Menu_Probe? _));
        Assert.Empty(manager.menuList);
    }
}
