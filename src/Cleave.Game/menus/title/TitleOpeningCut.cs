using Cleave.Engine;
using Cleave.Engine.UI;

/// <summary>
/// Cuts the title's opening short at the first tap or key, before anything of the frame reacts to
/// them: a world system whose pre-update runs after the interface's pointer events (the press
/// that met the title's input blocker) and before every behaviour's update (the keyboard's
/// navigation). The tap is then handed on to what lies under it on the title, so that it counts
/// as a tap on the title; a key reaches the title's keyboard navigation in the same frame.
/// </summary>
public sealed class TitleOpeningCut : IPreUpdateSystem
{
    readonly GameWorld _world;
    Menu_Title? _title;

    TitleOpeningCut(GameWorld world) => _world = world;

    /// <summary>Watches <paramref name="title"/>'s opening in the current world.</summary>
    public static void Watch(Menu_Title title)
    {
        GameWorld world = GameWorld.Current;
        // The interface's pointer events come first: its system joins the world before this one.
        UiSystem.Of(world);
        world.GetOrAddSystem(w => new TitleOpeningCut(w))._title = title;
    }

    public void PreUpdate()
    {
        if (_title is not { IsAlive: true } title || !title.isOpening) return;
        InputState input = _world.Input;
        if (!input.Pressed && !input.AnyKeyPressed) return;
        if (title.CutOpening() && input.Pressed) UiSystem.Of(_world).RedirectPress();
    }
}
