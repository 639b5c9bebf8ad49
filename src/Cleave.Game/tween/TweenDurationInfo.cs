namespace Vetra;

/// <summary>How long the tweens of one group last: a gun hands a list of these to the bullets it fires.</summary>
[Serializable]
public sealed class TweenDurationInfo
{
    public string groupName = "";
    public float duration = 1f; // seconds
}
