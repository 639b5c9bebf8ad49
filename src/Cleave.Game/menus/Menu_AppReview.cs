using Vetra;

/// <summary>The review prompt ("Canvas_AppReview"): a plain menu, initialised at start-up and opened by no flow yet.</summary>
public sealed class Menu_AppReview : MenuBase;
