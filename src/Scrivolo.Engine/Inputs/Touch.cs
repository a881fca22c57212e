using System.Numerics;

namespace Scrivolo.Engine.Inputs;

/// <summary>One finger on the screen, in screen pixels.</summary>
public readonly record struct Touch(Vector2 position);
