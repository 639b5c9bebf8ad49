using System.Numerics;

namespace Cleave.Engine.Hosting;

/// <summary>
/// Runs a world without a window: fixed frame time, scripted pointer. Tests, the benchmarks and
/// automatic play use it; the desktop host runs the same <see cref="GameWorld.Step"/>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DEFAULT_FRAME_TIME = 1f / 60f; // seconds

    bool _down;
    Vector2 _position;

    /// <summary>Makes a fresh world (the current one from now on) of the given screen size.</summary>
    public HeadlessHost(int screenWidth = 1080, int screenHeight = 1920, int seed = 12345, float frameTime = DEFAULT_FRAME_TIME)
    {
        World = GameWorld.Create(seed);
        World.ScreenWidth = screenWidth;
        World.ScreenHeight = screenHeight;
        FrameTime = frameTime;
    }

    public GameWorld World { get; }
    public float FrameTime { get; set; }

    /// <summary>
    /// Called before each frame: waits for work that runs beside the frames in real time (such as
    /// the slicer's worker threads), so that a run steps the same frames on a loaded machine as on
    /// an idle one. Null, the default, waits for nothing.
    /// </summary>
    public Action? Settle { get; set; }

    /// <summary>Runs one frame with the pointer as last set.</summary>
    public void Step()
    {
        Settle?.Invoke();
        World.Input.Feed(_down, _position);
        World.Step(FrameTime);
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time (rounded up to whole frames).</summary>
    public void RunFor(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until <paramref name="condition"/> holds; answers false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Moves the pointer (screen pixels, origin bottom left) without changing the button.</summary>
    public void MovePointer(Vector2 position) => _position = position;

    /// <summary>Puts the pointer down at <paramref name="position"/>; the next frame sees the press.</summary>
    public void PointerDown(Vector2 position) { _position = position; _down = true; }

    /// <summary>Lifts the pointer; the next frame sees the release.</summary>
    public void PointerUp() => _down = false;

    /// <summary>A tap: down for one frame, then up for one frame.</summary>
    public void Tap(Vector2 position)
    {
        PointerDown(position);
        Step();
        PointerUp();
        Step();
    }

    /// <summary>
    /// A drag from <paramref name="from"/> to <paramref name="to"/> over <paramref name="frames"/>
    /// frames of movement: one frame pressed at the start, the moves, one frame released at the end.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        PointerDown(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            MovePointer(Vector2.Lerp(from, to, (float)i / frames));
            Step();
        }
        PointerUp();
        Step();
    }

    /// <summary>Presses and releases <paramref name="key"/> before the next frame, which sees the press.</summary>
    public void PressKey(Key key) => World.Input.FeedKey(key);

    /// <summary>Presses <paramref name="key"/> and runs one frame.</summary>
    public void TapKey(Key key)
    {
        PressKey(key);
        Step();
    }

    public void SetFocus(bool focused) => World.SetFocus(focused);

    public void Dispose() => World.Dispose();
}
