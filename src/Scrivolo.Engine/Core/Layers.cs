namespace Scrivolo.Engine.Core;

/// <summary>The named layers of scene objects. Interface elements on "DontDraw" block strokes.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int DontDraw = 8;

    static readonly string[] names = ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "", "DontDraw"];

    /// <summary>The layer number of a name, or -1 when there is no such layer.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(names, name) is var i && i >= 0 && name.Length > 0 ? i : -1;
}
