using System.Numerics;
using Cleave.Engine;
using Cleave.Slicer;
using Vetra;

// The road from a slash hit to the cut: one request per object in flight, the slicer's answer on
// the main thread, the defeat and the stage's notice.
public partial class Slasher
{
    /// <summary>Degrees per radian, for the roll of a slash.</summary>
    const float RAD_TO_DEG = 57.29578f;

    /// <summary>
    /// Asks for one cut of <paramref name="target"/> through <paramref name="hit_pos"/> along the
    /// plane with normal <paramref name="normal"/> (any length). Nothing happens for an object that
    /// cannot be cut, is already defeated, is a defeat object outside slow motion, or whose last
    /// request is still in flight. <paramref name="effect_pause_on_time"/> freezes the slash effect
    /// that many seconds into it (-1: never).
    /// <para>
    /// A target that carries a gimmick is asked first (always, so that a counter counts every hit,
    /// also in the fever sweep): a counter's hit plays the whole slash feedback whether or not it
    /// cuts; a refusal cuts nothing, and a wrong slash direction or a shield shows the miss effect
    /// at the hit. <paramref name="is_ignore_gimmick"/> cuts the target whatever its gimmick answers.
    /// </para>
    /// </summary>
    public void Cut(ref SceneObject target, Vector3 hit_pos, Vector3 normal, Vector3 dir, float effect_pause_on_time, bool is_ignore_gimmick)
    {
        if (target is null || !target.IsAlive || _cutter is null || !_cutter.IsAlive) return;
        CutTarget? cut_target = target.GetComponent<CutTarget>();
        IDefeatable? defeatable = target.GetComponent<IDefeatable>();
        if (cut_target is null || defeatable is null) return;
        if (defeatable.IsDefeated) return;
        if (defeatable.IsDefeatObject && StageObjectBase.SlowMode == eSlowMode.None) return;

        SlashInfo info = _GetSlashInfo(target);
        if (info.isCutting) return;
        info.hitPos = hit_pos;
        info.dir = dir;
        info.angleZ = MathF.Atan2(dir.Y, dir.X) * RAD_TO_DEG;
        info.pauseOnTime = effect_pause_on_time;

        if (target.GetComponent<IGimmick>() is { } gimmick)
        {
            var conditions = new GimmickConditionsInfo { slashDir = dir };
            eGimmickKind kind = gimmick.GimmickKind;
            if (kind == eGimmickKind.NumberSlash) _PlayHitFeedback(target, info);
            if (!gimmick.CanSlash(ref conditions) && !is_ignore_gimmick)
            {
                if (kind is eGimmickKind.SlashAngle or eGimmickKind.BlockingBarrier) PlaySlashFailedEffect(hit_pos);
                return;
            }
        }

        info.isCutting = true;
        _cutter.Cut(cut_target, hit_pos, normal, OnCuttedHandler, target);
    }

    /// <summary>
    /// The slicer's answer. A successful cut of an object that is still whole defeats it: the
    /// slash effect, the defeat with the pieces, then for a defeat object the stage's notice
    /// (<see cref="OnCut"/>; the stage plays the reaction when the slow motion ends) and for
    /// decoration the reaction at once; then the flying sword, a medium pulse and the swing and slash sounds. The
    /// pieces are recorded (<see cref="CutPieces"/>) so that leaving the stage clears what is left of them.
    /// Pieces that nobody takes (the object was defeated some other way meanwhile) are cleared
    /// away so that no uncut copy of it is left floating. Either way the object may be aimed at again.
    /// </summary>
    public void OnCuttedHandler(bool success, SceneObject[]? cutted_objects, CutPlane plane, object? userdata)
    {
        if (userdata is not SceneObject target || !target.IsAlive || target.GetComponent<IDefeatable>() is not { } defeatable)
        {
            _DestroyPieces(cutted_objects);
            return;
        }
        SlashInfo info = _GetSlashInfo(target);
        if (success && cutted_objects is not null && !defeatable.IsDefeated)
        {
            CutPieces.instance.Add(cutted_objects);
            Co.Run(_PlaySlashEffect(target));
            var defeat_info = new DefeatObjectInfo { cutObjects = cutted_objects, plane = plane };
            defeatable.Defeat(ref defeat_info);
            if (defeatable.IsDefeatObject) _RaiseOnCut(cutted_objects, plane, defeatable);
            else defeatable.DefeatReaction(ref defeat_info);
            _RestartSwordMovement(info);
            Vibration.VibrateMedium();
            SoundManager.instance.PlaySE(GameConstant.eSE.Swing, false, false, 0f);
            SoundManager.instance.PlaySE(GameConstant.eSE.Slash, false, false, 0f);
        }
        else
        {
            _DestroyPieces(cutted_objects);
        }
        info.isCutting = false;
    }

    /// <summary>The feedback of a hit that may not cut (a counter's): the slash effect, the flying sword, a medium pulse, the swing and slash sounds.</summary>
    void _PlayHitFeedback(SceneObject target, SlashInfo info)
    {
        Co.Run(_PlaySlashEffect(target));
        _RestartSwordMovement(info);
        Vibration.VibrateMedium();
        SoundManager.instance.PlaySE(GameConstant.eSE.Swing, false, false, 0f);
        SoundManager.instance.PlaySE(GameConstant.eSE.Slash, false, false, 0f);
    }

    // _GetSlashInfo makes the record; GetSlashInfo only looks it up.
    /// <summary>The record of an object, made on first use.</summary>
    protected SlashInfo _GetSlashInfo(SceneObject target)
    {
        if (!_slash_info_dict.TryGetValue(target, out SlashInfo? info))
        {
            info = new SlashInfo();
            _slash_info_dict.Add(target, info);
        }
        return info;
    }

    /// <summary>The record of an object, or null when it was never aimed at since the last set-up.</summary>
    public SlashInfo? GetSlashInfo(SceneObject? target) =>
        target is not null && _slash_info_dict.TryGetValue(target, out SlashInfo? info) ? info : null;

    static void _DestroyPieces(SceneObject[]? pieces)
    {
        if (pieces is null) return;
        foreach (SceneObject piece in pieces)
        {
            if (piece is not { IsAlive: true }) continue;
            Transform? parent = piece.Transform.Parent;
            SceneObject.Destroy(parent is not null && parent.ChildCount == 1 ? parent.SceneObject : piece);
        }
    }
}
