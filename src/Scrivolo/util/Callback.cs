namespace Scrivolo.Util;

/// <summary>The game's parameterless action.</summary>
public delegate void Callback();
