namespace Scrivolo.Util;

/// <summary>The game's action with one argument.</summary>
public delegate void Callback<in T>(T value);

/// <summary>The game's action with two arguments.</summary>
public delegate void Callback<in T, in U>(T first, U second);
