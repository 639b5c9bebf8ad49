using System.Collections;
using Cleave.Engine;
using Cleave.Slicer;

/// <summary>
/// One wave of a stage: the guns it fires when the player passes its marker, the number of
/// objects that must be cut to clear it, and the record of every cut it saw. A wave is cleared
/// by enough cuts or by a hit on the player; the stage plays the recorded cuts' reactions later.
/// </summary>
public class StageWave : Behaviour
{
    /// <summary>The guns of a wave and the marker the player must pass for them to fire.</summary>
    [Serializable]
    public sealed class WaveInfo
    {
        public GunBase[] guns = Array.Empty<GunBase>();
        /// <summary>The marker; without one the guns never fire.</summary>
        public Transform? passingTrans;
    }

    /// <summary>One cut the wave saw: the pieces and plane, and what was cut.</summary>
    [Serializable]
    public sealed class CutReactionInfo
    {
        public DefeatObjectInfo defeatInfo = new();
        public IDefeatable? defeatable;
    }

    [SerializeField] protected int _max_defeat_num;
    [SerializeField] protected WaveInfo _wave_info = new();
    /// <summary>The stage's cut counter while this wave is current; none otherwise.</summary>
    [NonSerialized] public Action? onCut;
    [NonSerialized] protected bool _is_passing_player;
    [NonSerialized] protected bool _is_regist_action;
    [NonSerialized] protected readonly List<CutReactionInfo> _cut_reaction_list = new();
    [NonSerialized] protected bool _is_player_damage;

    /// <summary>Objects that must be cut to clear the wave; also its weight in the stage's coins.</summary>
    public int CutObjectNum { get => _max_defeat_num; set => _max_defeat_num = value; }

    public WaveInfo waveInfo { get => _wave_info; set => _wave_info = value ?? new WaveInfo(); }

    /// <summary>Every cut reported while subscribed, in order of arrival.</summary>
    public IReadOnlyList<CutReactionInfo> cutReactionList => _cut_reaction_list;

    /// <summary>The guns have been fired.</summary>
    public bool isPassingPlayer => _is_passing_player;

    /// <summary>The player was hit during this wave.</summary>
    public bool isPlayerDamage => _is_player_damage;

    /// <summary>Enough objects were cut, or the player was hit.</summary>
    public bool IsClear => _cut_reaction_list.Count >= _max_defeat_num || _is_player_damage;

    /// <summary>Readies the wave for a new stage run.</summary>
    public virtual void SetUp(Player? player)
    {
        _is_player_damage = false;
        _is_passing_player = false;
        _is_regist_action = false;
        _cut_reaction_list.Clear();
    }

    /// <summary>
    /// Every frame while the wave is current: the first time, it starts listening to the player's
    /// cuts and takes over the player's damage handler; then it fires its guns once the player has
    /// passed the marker.
    /// </summary>
    public virtual void Execute(Player? player)
    {
        if (player is null || !player.IsAlive) return;
        if (!_is_regist_action)
        {
            if (player.slasher is not null) player.slasher.OnCut += _OnDefeat;
            player.SetDamageAction(_OnPlayerDamage);
            _is_regist_action = true;
        }
        Transform? marker = _wave_info.passingTrans;
        if (!_is_passing_player && marker is { IsAlive: true } && player.Transform.Position.Z >= marker.Position.Z)
        {
            foreach (GunBase gun in _wave_info.guns)
                if (gun is { IsAlive: true }) Co.Run(gun.Shoot());
            _is_passing_player = true;
        }
    }

    /// <summary>Routine: plays each recorded cut's reaction, one per frame, in order of arrival.</summary>
    public IEnumerator CutReaction()
    {
        for (int i = 0; i < _cut_reaction_list.Count; i++)
        {
            CutReactionInfo entry = _cut_reaction_list[i];
            entry.defeatable?.DefeatReaction(ref entry.defeatInfo);
            yield return null;
        }
    }

    /// <summary>
    /// A cut reported by the player's slasher. The subscription outlives the wave's turn, so an
    /// earlier wave keeps recording later cuts; only the current wave has <see cref="onCut"/> set,
    /// so only it counts them.
    /// </summary>
    protected void _OnDefeat(SceneObject[] pieces, CutPlane plane, IDefeatable defeatable)
    {
        _cut_reaction_list.Add(new CutReactionInfo
        {
            defeatInfo = new DefeatObjectInfo { cutObjects = pieces, plane = plane },
            defeatable = defeatable,
        });
        if (defeatable is not null && defeatable.IsDefeatObject) onCut?.Invoke();
    }

    /// <summary>The player was hit: every bullet in flight goes away and the wave counts as cleared.</summary>
    protected void _OnPlayerDamage()
    {
        List<ISlowable> slowables = SlowObjectsHolder.instance.SlowObjectList;
        for (int i = 0; i < slowables.Count; i++)
            if (slowables[i] is BulletBase bullet && bullet.IsAlive) bullet.SceneObject.SetActive(false);
        _is_player_damage = true;
    }
}
