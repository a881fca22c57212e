using Scrivolo.Engine.Rendering;
using Scrivolo.Engine.Widgets;

namespace Scrivolo.Layout;

/// <summary>How a text looks: its font, its height in canvas units and its colour.</summary>
internal sealed record TextStyle(Font font, float size, Color color);
