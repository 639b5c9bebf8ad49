using System.Numerics;
using Cleave.Engine;
using Cleave.Engine.Rendering;
using Cleave.Engine.UI;

/// <summary>
/// The screen shown when start-up, or play, stops on bad content: a dark overlay above every other layer
/// with the report, which names the file and the problem. Built in code, because the menus and
/// the message catalogue may be what failed to load.
/// </summary>
public static class StartupErrorScreen
{
    public const string OBJECT_NAME = "StartupErrorScreen";
    const int SORTING_ORDER = 30000;
    const int FONT_SIZE = 44;           // reference pixels
    const float MARGIN = 80f;           // reference pixels
    const string TITLE = "The game could not start.";
    const string TITLE_IN_PLAY = "The game had to stop.";
    /// <summary>Catalogue messages that stand for the title and the advice when the catalogue is loaded.</summary>
    public const int TITLE_MESSAGE_ID = 900, ADVICE_MESSAGE_ID = 902;
    const string ADVICE = "Reinstalling the game restores its content.";

    /// <summary>Shows the current report (at the end of the frame, once the scenes are settled); later reports update the text.</summary>
    public static void ShowLater()
    {
        GameWorld world = GameWorld.Current;
        world.AtEndOfFrame(() =>
        {
            if (world.IsDisposed || !StartupError.HasError) return;
            Show(StartupError.Message!);
        });
    }

    /// <summary>Shows <paramref name="message"/> at once; answers the text widget.</summary>
    public static Text Show(string message)
    {
        SceneObject? root = SceneObject.Find(OBJECT_NAME);
        Text? text = root?.GetComponentInChildren<Text>(includeInactive: true);
        if (root is null || text is null)
        {
            root = new SceneObject(OBJECT_NAME);
            root.AddComponent<CanvasScaler>();
            var canvas = root.AddComponent<Canvas>();
            canvas.SortingOrder = SORTING_ORDER;

            var shade = new SceneObject("Shade");
            shade.Transform.SetParent(root.Transform, worldPositionStays: false);
            Stretch(shade.AddComponent<RectTransform>(), 0f);
            shade.AddComponent<Image>().Color = new Color(0.05f, 0.05f, 0.07f, 0.95f);

            var label = new SceneObject("Message");
            label.Transform.SetParent(root.Transform, worldPositionStays: false);
            Stretch(label.AddComponent<RectTransform>(), MARGIN);
            text = label.AddComponent<Text>();
            text.Alignment = TextAnchor.MiddleCenter;
            text.HorizontalOverflow = HorizontalWrapMode.Wrap;
            text.FontSize = FONT_SIZE;
            text.Color = Color.White;
            // Re-placed with its children now in place.
            canvas.Enabled = false;
            canvas.Enabled = true;
        }
        string title = StartupError.IsInPlay ? TITLE_IN_PLAY : TITLE, advice = ADVICE;
        // Once the catalogue is loaded (a stop in play), its own words, in the player's language.
        if (Catalogue(TITLE_MESSAGE_ID) is { } own_title && Catalogue(ADVICE_MESSAGE_ID) is { } own_advice)
        {
            title = own_title;
            advice = own_advice;
        }
        text.Value = title + "\n\n" + message + "\n\n" + advice;
        return text;
    }

    static string? Catalogue(int id)
    {
        if (!Vetra.MessageManager.IsAvailable() || Vetra.MessageManager.instance.isLoading) return null;
        string text = Vetra.MessageManager.instance.GetMessage(id, false);
        return text.Length > 0 ? text : null;
    }

    static void Stretch(RectTransform rect, float margin)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = new Vector2(-2f * margin);
        rect.AnchoredPosition = Vector2.Zero;
    }
}
