using Vetra;

/// <summary>The special skill's screen layer ("Canvas_FeverSlash"): it readies itself when it is created and has no behaviour of its own.</summary>
public sealed class Menu_FeverSlash : MenuBase
{
    protected override void Awake() => Co.Run(Initialize());
}
