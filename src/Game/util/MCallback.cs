namespace Game.util;

/// <summary>A listener with one argument, as the crowd event hub and the crowd animation call them.</summary>
public delegate void MCallback<T>(T arg);
