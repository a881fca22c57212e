using System.Numerics;
using Scrivolo.Engine.Rendering;

namespace Scrivolo.Layout;

/// <summary>A kind of pill-shaped word button: its art file, size, fallback fill and the style of its word.</summary>
internal sealed record PillStyle(string file, Vector2 size, Color fill, TextStyle word);
