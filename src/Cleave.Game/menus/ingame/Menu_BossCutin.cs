using Vetra;

/// <summary>The canvas of the boss cut-in ("Canvas_BossCutin"): a plain menu; the cut-in itself drives the model and opens and closes it.</summary>
public sealed class Menu_BossCutin : MenuBase;
