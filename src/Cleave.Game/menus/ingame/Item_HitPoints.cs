using Cleave.Engine;
using Vetra;

/// <summary>
/// The player's hit points in the display's top band: one heart per hit point the stage started
/// with, full while it remains and an empty outline once it is lost. On the last hit point a
/// warning runs until the stage ends or the hit points change: the remaining heart pulses
/// (tween group "last_hp") and a red glow pulses along the edges of the screen (<see cref="_warning"/>).
/// </summary>
public sealed class Item_HitPoints : Behaviour
{
    public const string WARNING_TWEEN_GROUP = "last_hp";
    const string FULL_NAME = "Full";

    /// <summary>The heart slots, left to right; each has a child "Full" shown while its hit point remains.</summary>
    [SerializeField] SceneObject[] _hearts = Array.Empty<SceneObject>();
    /// <summary>The edge glow shown, pulsing, while only one hit point remains.</summary>
    [SerializeField] SceneObject? _warning = null;

    public SceneObject[] hearts { get => _hearts; set => _hearts = value ?? Array.Empty<SceneObject>(); }
    public SceneObject? warning { get => _warning; set => _warning = value; }

    /// <summary>The hit points shown: remaining and the start value.</summary>
    public int current { get; private set; }
    public int max { get; private set; }

    /// <summary>Whether the last-hit-point warning runs.</summary>
    public bool isWarning { get; private set; }

    /// <summary>Shows <paramref name="hp"/> of <paramref name="max_hp"/> hit points (slots beyond the start value hidden); the warning runs at exactly one left of more than one.</summary>
    public void SetHitPoints(int hp, int max_hp)
    {
        current = hp;
        max = max_hp;
        for (int i = 0; i < _hearts.Length; i++)
        {
            SceneObject heart = _hearts[i];
            if (heart is null || !heart.IsAlive) continue;
            heart.SetActive(i < max_hp);
            heart.Transform.Find(FULL_NAME)?.SceneObject.SetActive(i < hp);
        }
        bool warn = hp == 1 && max_hp > 1;
        Tween[] tweens = TweenUtility.GetTweens(Transform);
        if (_warning is not null && _warning.IsAlive) _warning.SetActive(warn);
        Tween[] glow = _warning is not null && _warning.IsAlive ? TweenUtility.GetTweens(_warning.Transform) : Array.Empty<Tween>();
        if (warn && !isWarning)
        {
            TweenUtility.Reset(tweens, WARNING_TWEEN_GROUP);
            TweenUtility.PlayForward(tweens, WARNING_TWEEN_GROUP);
            TweenUtility.Reset(glow, WARNING_TWEEN_GROUP);
            TweenUtility.PlayForward(glow, WARNING_TWEEN_GROUP);
        }
        else if (!warn && isWarning)
        {
            TweenUtility.Reset(tweens, WARNING_TWEEN_GROUP);
            TweenUtility.Pause(tweens, WARNING_TWEEN_GROUP);
        }
        isWarning = warn;
    }
}
