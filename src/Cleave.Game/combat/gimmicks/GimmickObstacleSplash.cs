using System.Collections;
using Cleave.Engine;
using Cleave.Engine.Rendering;

/// <summary>
/// A paint sac: slashing it (its carrier's failure part) throws splashes of paint over the screen,
/// which hide part of the view for a moment. It never refuses a slash; the carrier itself is cut as
/// usual. The splash is announced by the stage in play, which the display shows; the gun sets
/// how many splashes it throws.
/// </summary>
public sealed class GimmickObstacleSplash : Behaviour, IGimmick
{
    [SerializeField] Color _texture_color = Color.White;
    [SerializeField] int _max_obstacle_num = 1;

    public eGimmickKind GimmickKind => eGimmickKind.ObstacleSplash;

    /// <summary>The paint's colour.</summary>
    public Color textureColor { get => _texture_color; set => _texture_color = value; }

    /// <summary>Splashes thrown over the screen.</summary>
    public int maxObstacleNum => _max_obstacle_num;

    /// <summary>Readies the sac to throw <paramref name="max_obstacle_num"/> splashes.</summary>
    public void SetUp(int max_obstacle_num) => _max_obstacle_num = max_obstacle_num;

    public bool CanSlash(ref GimmickConditionsInfo conditions) => true;

    /// <summary>Routine: the splashes, announced by the stage in play (nothing without one).</summary>
    public IEnumerator GimmickReaction()
    {
        StageBase.Current?.SplashScreen(_max_obstacle_num, _texture_color);
        yield break;
    }
}
