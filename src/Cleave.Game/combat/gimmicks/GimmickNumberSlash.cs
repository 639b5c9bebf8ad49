using System.Collections;
using Cleave.Engine;

/// <summary>
/// A hit counter: the carrier is cut only by the last of a number of hits, one per contact of the
/// pointer. Its label shows the hits still needed after each one; every hit plays the full slash
/// feedback, whether it cuts or not (the slash sees to that). The gun sets the count when it fires.
/// </summary>
public sealed class GimmickNumberSlash : Behaviour, IGimmick
{
    [SerializeField] DigitLabel? _number_text;
    [NonSerialized] int _current_slash_num;
    [SerializeField] int _max_slash_num = 1;

    public eGimmickKind GimmickKind => eGimmickKind.NumberSlash;

    public DigitLabel? numberText { get => _number_text; set => _number_text = value; }

    /// <summary>Hits counted since the set-up.</summary>
    public int currentSlashNum => _current_slash_num;

    /// <summary>Hits needed to cut the carrier.</summary>
    public int maxSlashNum => _max_slash_num;

    /// <summary>Hits still needed: what the label shows.</summary>
    public int remaining => Math.Max(_max_slash_num - _current_slash_num, 0);

    /// <summary>Readies the counter for <paramref name="max_slash_num"/> hits; the label shows that number.</summary>
    public void SetUp(int max_slash_num)
    {
        _max_slash_num = max_slash_num;
        _current_slash_num = 0;
        _number_text?.SetNumber(max_slash_num);
    }

    /// <summary>Counts the hit (every call counts, also a fever sweep's that cuts anyway), shows the hits still needed after it and answers whether it was the last.</summary>
    public bool CanSlash(ref GimmickConditionsInfo conditions)
    {
        int before = _current_slash_num;
        _current_slash_num = before + 1;
        _number_text?.SetNumber(Math.Max(_max_slash_num - before - 1, 0));
        return _current_slash_num >= _max_slash_num;
    }

    public IEnumerator GimmickReaction()
    {
        yield break;
    }
}
