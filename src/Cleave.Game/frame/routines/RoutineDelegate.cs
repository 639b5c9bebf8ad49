using System.Collections;

/// <summary>Makes a new routine each time it is called.</summary>
public delegate IEnumerator RoutineDelegate();
