/*
 * Runs a menu written as scene JSON through its whole path: build a template, instantiate it, lay
 * it out, draw it and click it. The JSON refers to the sprite by its key in the asset registry and
 * to the click handler by object, component and method name. The test checks that the instance,
 * not the template, receives the click.
 */
using System.Numerics;
using Cleave.Engine.Rendering;
using Cleave.Engine.Serialization;
using Cleave.Engine.UI;

namespace Cleave.Engine.Tests.UI;

/// <summary>Interface layers written as scene files, the way menus are authored.</summary>
public class SceneFileUiTests
{
    sealed class Menu_Test : Behaviour
    {
        public int Clicks;
        /// <summary>
        /// Bound only through the MethodName string in the template, so renaming it here means
        /// changing the JSON too.
        /// </summary>
        void OnClickStart() => Clicks++;
    }

    const string TEMPLATE = """
    {
      "objects": [{
        "name": "Canvas_Test",
        "components": [
          { "type": "CanvasScaler", "fields": { "MatchWidthOrHeight": 1 } },
          { "type": "Canvas", "fields": { "SortingOrder": 4 } },
          { "type": "Cleave.Engine.Tests.UI.SceneFileUiTests.Menu_Test" }
        ],
        "children": [
          { "name": "StartButton",
            "components": [
              { "type": "RectTransform", "fields": { "_anchorMin": [0.5, 0], "_anchorMax": [0.5, 0], "_anchoredPosition": [0, 300], "_sizeDelta": [400, 120] } },
              { "type": "Image", "fields": { "Sprite": { "asset": "button" }, "Type": "Sliced", "_color": "#FF8000" } },
              { "type": "Button", "fields": { "onClick": { "PersistentCalls": [ { "Target": { "ref": "Canvas_Test", "component": "Menu_Test" }, "MethodName": "OnClickStart" } ] } } }
            ],
            "children": [
              { "name": "Text", "components": [
                { "type": "RectTransform", "fields": { "_anchorMin": [0, 0], "_anchorMax": [1, 1], "_sizeDelta": [0, 0] } },
                { "type": "Text", "fields": { "_value": "スタート", "_fontSize": 60, "Alignment": "MiddleCenter", "RaycastTarget": false } }
              ] }
            ] }
        ]
      }]
    }
    """;

    [Fact]
    public void A_menu_template_from_a_file_draws_and_clicks()
    {
        using var ui = new UiFixture();
        var assets = new AssetRegistry();
        // A border of 4 on each side of a 16 × 16 sprite leaves an 8 × 8 middle, which is what
        // gives the sliced image its nine pieces.
        assets.Add("button", new Sprite(new Texture2D(16, 16), new Rect(0, 0, 16, 16), new Vector2(0.5f), new Vector4(4, 4, 4, 4), "button"));
        SceneObject template = SceneFile.BuildTemplate(TEMPLATE, "templates/Canvas_Test.json", assets);
        SceneObject menu = SceneObject.Instantiate(template);
        ui.Host.Step();

        var startButton = menu.Transform.Find("StartButton")!.SceneObject.GetComponent<RectTransform>()!;
        // Anchored to the middle of the bottom edge: half of 1080 across and 300 up.
        Assert.Equal(new Vector3(540, 300, 0), startButton.Transform.Position);
        // The fixture's own canvas is in the world too, so the list is picked by the name the
        // instance was given.
        UiDrawList list = ui.Draw().Single(l => l.Canvas.Name == "Canvas_Test(Clone)");
        Assert.Equal("スタート", Assert.Single(list.TextRuns).Text);
        // Nine quads of two triangles, 54 vertices; the label adds none because it is drawn as a
        // text run.
        Assert.Equal(9 * 6, list.Vertices.Count);   // the sliced button

        ui.Host.Tap(RectTransformUtility.ScreenPointOf(startButton));   // through the text, which is no target
        Assert.Equal(1, menu.GetComponent<Menu_Test>()!.Clicks);
        Assert.Equal(0, template.GetComponent<Menu_Test>()!.Clicks);
    }
}
