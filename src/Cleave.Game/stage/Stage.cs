using System.Collections;
using System.Numerics;

/// <summary>The ordinary stage: the player travels its path while the waves come one after the other.</summary>
public class Stage : StageBase
{
    public override IEnumerator Run(bool is_first_level)
    {
        if (_player is null) yield break;
        MainCameraController camera = MainCameraController.instance;
        // The camera rides on the camera point itself, wherever the rig stood before (the title's
        // placement or a boss flight), so that every start plays the stage with the same view.
        camera.SetCameraParent(_player.CameraPoint);
        camera.Transform.LocalPosition = Vector3.Zero;
        camera.Transform.LocalEulerAngles = Vector3.Zero;
        if (is_first_level) yield return _player.DrawnSwordReaction(false);
        Co.Run(_player.Execute());
        _path_co = Co.Run(_UpdatePlayerMovement());
        while (!IsClear && !IsGameOver && !IsPlayingFinishGame)
        {
            _Execute();
            yield return null;
        }
    }
}
