using Vetra;

/// <summary>The welcome-back prompt ("Canvas_ComeBack"): a plain menu, initialised at start-up and opened by no flow yet.</summary>
public sealed class Menu_ComeBack : MenuBase;
